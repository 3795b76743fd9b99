/*
 * Fits the board into a window with a strip taken off its top or bottom and checks that the
 * corners of its area land inside what is left, with the layout's margins kept.
 */
using System.Numerics;
using Cubefall.Desktop.Rendering;

namespace Cubefall.Desktop.Tests;

public class BannerRoomTests
{
    [Theory]
    [InlineData(540, 960, 0f, 64f)]
    [InlineData(1920, 1080, 0f, 90f)]
    [InlineData(540, 960, 64f, 0f)]
    public void The_board_stays_clear_of_a_banner_strip_and_keeps_its_margins_inside_what_is_left(int width, int height, float top, float bottom)
    {
        // Fit takes the strips as shares of the window height: 64 of 960 pixels is about 0.067,
        // leaving an inner height of 896.
        var view = BoardView.Fit(width, height, top / height, bottom / height);
        var inner = height - top - bottom;
        var (topMargin, bottomMargin) = UiLayout.BoardMargins(width, inner);
        foreach (var corner in new[] { BoardView.AreaMin, BoardView.AreaMax, new Vector2(BoardView.AreaMin.X, BoardView.AreaMax.Y), new Vector2(BoardView.AreaMax.X, BoardView.AreaMin.Y) })
        {
            var p = view.ToScreen(new Vector3(corner, 0f), width, height);
            Assert.InRange(p.X, -0.5f, width + 0.5f);
            Assert.InRange(p.Y, top + (inner * topMargin) - 0.5f, height - bottom - (inner * bottomMargin) + 0.5f);
        }
    }
}
