/*
 * Builds screen-size pictures from the committed English menu reference, with the Play button
 * shifted by a chosen distance, and passes them to ReferencePictures. An unshifted picture must
 * match, while a shift of four pixels must stay within the whole-frame bound and break the region
 * bound. Pictures saved by failed comparisons go to _shots, which is deleted after each test.
 */
using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>The comparison with reference pictures notices a control that moved by a few pixels.</summary>
public sealed class ReferencePicturesTests : IDisposable
{
    private readonly string _shots = TestFolders.New("reference-comparison");

    public void Dispose() => Directory.Delete(_shots, recursive: true);

    /// <summary>The menu's reference at screen size, its Play button (380 × 96 reference units at the menu's centre) moved right by <paramref name="shift"/> pixels.</summary>
    private static SKBitmap MenuWithPlayMovedBy(int shift)
    {
        using var reference = SKBitmap.Decode(Path.Combine(ReferencePictures.Folder, "menu-en.png"));
        var shot = new SKBitmap(reference.Width * 2, reference.Height * 2, SKColorType.Rgba8888, SKAlphaType.Premul);
        for (var y = 0; y < shot.Height; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                // Each reference pixel fills a 2 × 2 block, so halving gives it back exactly: a
                // channel of 77 becomes (4 × 77 + 2) / 4 = 77.
                shot.SetPixel(x, y, reference.GetPixel(x / 2, y / 2));
            }
        }

        // The button's rectangle, with a margin of its background, is drawn again <shift> pixels aside.
        var centre = UiLayout.ToWindow(UiLayout.MenuPlay, shot.Width, shot.Height);
        // At a scale of one pixel per unit this leaves a margin of 10 pixels at each side and 6
        // above and below the button.
        var button = SKRectI.Create((int)centre.X - 200, (int)centre.Y - 54, 400, 108);
        // The rectangle is copied out whole because source and target overlap; moving it to the
        // right in place would read pixels already overwritten.
        var pixels = new SKColor[button.Width, button.Height];
        for (var y = 0; y < button.Height; y++)
        {
            for (var x = 0; x < button.Width; x++)
            {
                pixels[x, y] = shot.GetPixel(button.Left + x, button.Top + y);
            }
        }

        for (var y = 0; y < button.Height; y++)
        {
            for (var x = 0; x < button.Width; x++)
            {
                // The strip the rectangle leaves behind keeps its old pixels. That is plain margin
                // only while the shift is no wider than the margin.
                shot.SetPixel(button.Left + x + shift, button.Top + y, pixels[x, y]);
            }
        }

        return shot;
    }

    [Fact]
    public void The_reference_itself_passes()
    {
        using var shot = MenuWithPlayMovedBy(0);
        Assert.Null(ReferencePictures.Compare("menu-en", shot, _shots));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-4)]
    public void A_button_moved_by_four_pixels_passes_the_whole_frame_bound_but_fails_its_region(int shift)
    {
        using var shot = MenuWithPlayMovedBy(shift);
        using var half = ReferencePictures.Halve(shot);
        using var reference = SKBitmap.Decode(Path.Combine(ReferencePictures.Folder, "menu-en.png"));

        // Both shares are measured directly first, to show that the region bound alone catches the
        // move.
        var (share, tileShare, _) = ReferencePictures.Differences(half, reference);
        Assert.True(share <= ReferencePictures.MAX_DIFFERENT_SHARE, $"the moved button changes {share:P2} of the whole frame: the whole-frame bound alone lets it pass");
        Assert.True(tileShare > ReferencePictures.MAX_TILE_SHARE, $"the moved button should change more than {ReferencePictures.MAX_TILE_SHARE:P0} of a region, not {tileShare:P1}");
        var failure = ReferencePictures.Compare("menu-en", shot, _shots);
        Assert.NotNull(failure);
        Assert.Contains("something there moved or changed", failure, StringComparison.Ordinal);
    }
}
