using Cubefall.Desktop.Rendering;
using Cubefall.Engine;
using Raylib_cs;

namespace Cubefall.Desktop.Text;

/// <summary>A rasterised text on the graphics card.</summary>
internal readonly record struct TextTexture(Texture2D Texture, int Width, int Height)
{
    public bool IsValid => Texture.Id != 0;
}

/// <summary>
/// Text textures by text, size, colour and the shaper's language (Chinese and Japanese draw some shared
/// characters in forms of their own), with a bounded number of entries: the least recently used texture
/// is freed when a new one would pass the bound. A hit costs one lookup and no allocation.
/// </summary>
internal sealed class TextTextureCache : IDisposable
{
    private readonly record struct Key(string Text, int Size, ColorRgba Color, bool Bold, string? Language);

    private readonly record struct Entry(Key Key, TextTexture Texture);

    private readonly TextShaper _shaper;
    private readonly int _capacity;
    private readonly Func<TextBitmap, TextTexture> _upload;
    private readonly Action<TextTexture> _unload;
    private readonly Dictionary<Key, LinkedListNode<Entry>> _entries = [];
    private readonly LinkedList<Entry> _recent = new();

    public TextTextureCache(TextShaper shaper, int capacity = 256)
        : this(shaper, capacity, Upload, Unload)
    {
    }

    /// <summary>A cache whose textures <paramref name="upload"/> makes and <paramref name="unload"/> frees (tests count them without a graphics card).</summary>
    internal TextTextureCache(TextShaper shaper, int capacity, Func<TextBitmap, TextTexture> upload, Action<TextTexture> unload)
    {
        _shaper = shaper;
        _capacity = Math.Max(1, capacity);
        _upload = upload;
        _unload = unload;
    }

    /// <summary>How many textures are held.</summary>
    public int Count => _entries.Count;

    /// <summary>The texture of <paramref name="text"/> at <paramref name="pixelSize"/>; an empty texture for empty text.</summary>
    public TextTexture Get(string text, int pixelSize, ColorRgba color, bool bold = false)
    {
        if (text.Length == 0 || pixelSize <= 0)
        {
            return default;
        }

        var key = new Key(text, pixelSize, color, bold, _shaper.Language);
        if (_entries.TryGetValue(key, out var node))
        {
            if (!ReferenceEquals(_recent.First, node))
            {
                _recent.Remove(node);
                _recent.AddFirst(node);
            }

            return node.Value.Texture;
        }

        var texture = Create(text, pixelSize, color, bold);
        while (_entries.Count >= _capacity && _recent.Last is { } oldest)
        {
            _recent.RemoveLast();
            _entries.Remove(oldest.Value.Key);
            _unload(oldest.Value.Texture);
        }

        _entries[key] = _recent.AddFirst(new Entry(key, texture));
        return texture;
    }

    public void Dispose()
    {
        foreach (var entry in _recent)
        {
            _unload(entry.Texture);
        }

        _recent.Clear();
        _entries.Clear();
    }

    private TextTexture Create(string text, int pixelSize, ColorRgba color, bool bold)
    {
        TextBitmap bitmap;
        using (var line = _shaper.Shape(text, pixelSize, bold))
        {
            bitmap = TextRasterizer.Rasterize(line, color);
        }

        return _upload(bitmap);
    }

    private static TextTexture Upload(TextBitmap bitmap)
    {
        // Texts are rasterised at the size they are shown, so plain bilinear filtering is enough;
        // mipmaps would cost milliseconds per text in software rendering for no visible gain.
        var texture = TextureUpload.FromRgba(bitmap.Rgba, bitmap.Width, bitmap.Height, mipmaps: false);
        return new TextTexture(texture, bitmap.Width, bitmap.Height);
    }

    private static void Unload(TextTexture texture)
    {
        if (texture.IsValid)
        {
            Raylib.UnloadTexture(texture.Texture);
        }
    }
}
