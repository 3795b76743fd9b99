using System.Buffers.Binary;
using Cubefall.Desktop.Platform;

namespace Cubefall.Desktop.Tests;

/// <summary>The parts of the platform layer that can be judged on Linux for every system: symbol tables and font folders.</summary>
public sealed class PlatformLayerTests
{
    private static readonly string[] _latchNames = ["InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"];

    // The drawing library's builds that travel with the game: the click latch finds its windowing layer in each Unix one.
    [Theory]
    [InlineData("linux-x64/native/libraylib.so")]
    [InlineData("osx-arm64/native/libraylib.dylib")]
    [InlineData("osx-x64/native/libraylib.dylib")]
    public void The_click_latch_finds_the_windowing_layer_in_the_library_builds_of_linux_and_macos(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", file);
        var length = new FileInfo(path).Length;

        var symbols = NativeSymbols.Read(path, _latchNames);

        Assert.Equal(_latchNames.Order(), symbols.Keys.Order());
        Assert.All(symbols.Values, address => Assert.InRange(address, 0x1000UL, (ulong)length));
        Assert.Equal(3, symbols.Values.Distinct().Count());
    }

    [Fact]
    public void A_file_of_another_kind_or_a_cut_one_gives_no_names()
    {
        var windows = Path.Combine(AppContext.BaseDirectory, "runtimes", "win-x64", "native", "raylib.dll");
        Assert.Empty(NativeSymbols.Read(windows, _latchNames));

        // A Mach-O header whose load commands lie beyond the end of the file.
        var cut = Path.GetTempFileName();
        try
        {
            var header = new byte[32];
            BinaryPrimitives.WriteUInt32LittleEndian(header, 0xfeedfacf);
            BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(16), 40);
            File.WriteAllBytes(cut, header);
            Assert.Empty(NativeSymbols.Read(cut, _latchNames));
        }
        finally
        {
            File.Delete(cut);
        }
    }

    [Fact]
    public void Each_system_searches_its_own_font_folders_and_no_other_systems()
    {
        var unix = SystemPlaces.FontFolders(DesktopSystem.Unix);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XDG_DATA_DIRS")))
        {
            Assert.Contains("/usr/share/fonts", unix);
        }

        Assert.DoesNotContain(unix, f => f.Contains("Library", StringComparison.Ordinal) || f.Contains("Windows", StringComparison.Ordinal));

        // On Linux the Windows list is empty (no such folders here); on Windows it holds the system's and the user's font folder.
        var windows = SystemPlaces.FontFolders(DesktopSystem.Windows);
        Assert.DoesNotContain(windows, f => f.StartsWith("/usr", StringComparison.Ordinal) || f.Contains(".fonts", StringComparison.Ordinal));

        var mac = SystemPlaces.FontFolders(DesktopSystem.MacOS);
        Assert.Contains("/System/Library/Fonts", mac);
        Assert.DoesNotContain(mac, f => f.StartsWith("/usr", StringComparison.Ordinal));
    }
}
