using Cubefall.Desktop.Text;
using Cubefall.Engine;
using Raylib_cs;

namespace Cubefall.Desktop.Tests;

/// <summary>The text textures: made once, reused, the least recently used freed at the bound, kept apart by language.</summary>
public sealed class TextTextureCacheTests : IDisposable
{
    private static readonly ColorRgba _white = new(255, 255, 255, 255);

    private readonly FontCatalog _fonts;
    private readonly TextShaper _shaper;
    private readonly List<uint> _freed = [];
    private uint _made;

    public TextTextureCacheTests()
    {
        using var log = ConsoleLog.Capture();
        _fonts = new FontCatalog(null);
        _shaper = new TextShaper(_fonts) { Language = "en" };
    }

    public void Dispose() => _fonts.Dispose();

    /// <summary>A cache whose "uploads" number the textures 1, 2, 3, ... and whose frees are listed.</summary>
    private TextTextureCache Cache(int capacity) =>
        new(_shaper, capacity, bitmap => new TextTexture(new Texture2D { Id = ++_made }, bitmap.Width, bitmap.Height), texture => _freed.Add(texture.Texture.Id));

    [Fact]
    public void A_text_is_made_once_and_at_the_bound_the_least_recently_used_is_freed()
    {
        using var cache = Cache(capacity: 3);
        var play = cache.Get("Play", 32, _white).Texture.Id;
        var pause = cache.Get("Pause", 32, _white).Texture.Id;
        cache.Get("Settings", 32, _white);

        // A hit makes nothing and marks the text as just used; sizes, colours and weights are texts of their own.
        Assert.Equal(play, cache.Get("Play", 32, _white).Texture.Id);
        Assert.Equal(3u, _made);
        Assert.Empty(_freed);

        cache.Get("Quit", 32, _white);
        Assert.Equal([pause], _freed);
        Assert.Equal(3, cache.Count);
        Assert.Equal(play, cache.Get("Play", 32, _white).Texture.Id);
        Assert.NotEqual(pause, cache.Get("Pause", 32, _white).Texture.Id);
        Assert.Equal(5u, _made);

        cache.Get("Play", 40, _white);
        cache.Get("Play", 32, new ColorRgba(255, 0, 0, 255));
        cache.Get("Play", 32, _white, bold: true);
        Assert.Equal(8u, _made);

        cache.Dispose();
        Assert.Equal(8, _freed.Count);
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void After_a_language_switch_a_text_is_made_for_the_new_language_and_switching_back_reuses_the_first()
    {
        using var cache = Cache(capacity: 16);

        // The same characters, drawn in the Chinese and then the Japanese forms.
        _shaper.Language = "zh";
        var chinese = cache.Get("直角", 32, _white).Texture.Id;
        _shaper.Language = "ja";
        var japanese = cache.Get("直角", 32, _white).Texture.Id;
        Assert.NotEqual(chinese, japanese);

        _shaper.Language = "zh";
        Assert.Equal(chinese, cache.Get("直角", 32, _white).Texture.Id);
        _shaper.Language = "ja";
        Assert.Equal(japanese, cache.Get("直角", 32, _white).Texture.Id);
        Assert.Equal(2u, _made);
        Assert.Empty(_freed);
    }

    [Fact]
    public void An_empty_text_or_size_makes_no_texture()
    {
        using var cache = Cache(capacity: 4);

        Assert.False(cache.Get("", 32, _white).IsValid);
        Assert.False(cache.Get("Play", 0, _white).IsValid);
        Assert.Equal(0u, _made);
    }
}
