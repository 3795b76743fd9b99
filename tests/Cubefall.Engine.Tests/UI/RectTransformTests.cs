/*
 * Pins the layout arithmetic of the UI engine as exact rectangles, from canvas scaling down to
 * widgets nested in widgets. Each test builds a fresh UITestScene, places widgets by anchor, pivot
 * and offset, and reads the result back. Without arguments that scene is 540 × 960 at scale 1, so
 * the expected numbers are plain canvas units measured from the lower left.
 */
using System.Numerics;

namespace Cubefall.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The scale is the smaller of width / 540 and height / 960. A 270 × 960 screen gives min(0.5,
    /// 1) = 0.5, so the canvas measures 270 / 0.5 = 540 by 960 / 0.5 = 1920.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f, 540f, 960f)]
    [InlineData(1080, 1920, 2f, 540f, 960f)]
    [InlineData(1000, 960, 1f, 1000f, 960f)]
    [InlineData(540, 1200, 1f, 540f, 1200f)]
    [InlineData(270, 960, 0.5f, 540f, 1920f)]
    public void The_canvas_fits_the_reference_resolution_into_the_screen_and_stretches_the_other_axis(
        int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        var ui = new UITestScene(width, height);

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(canvasWidth, canvasHeight), ui.Canvas.Size);
    }

    [Fact]
    public void Anchors_pivot_and_offsets_place_a_widget_inside_its_parent()
    {
        var ui = new UITestScene();
        var topRight = ui.Add("corner", null, Vector2.One, new Vector2(-10, -20), new Vector2(100, 50));
        topRight.Pivot = Vector2.One;

        // The anchor is the canvas corner (540, 960); the offset moves the pivot to (530, 940),
        // and with the pivot at the widget's own top right the rectangle starts at (530 - 100, 940
        // - 50).
        Assert.Equal(new Rect2D(430, 890, 100, 50), topRight.WorldRect);

        var panel = ui.Add("panel", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        // The insets run left, bottom, right, top: x is 70 + 10, y is 330 + 20, the width is 400 -
        // 10 - 30 and the height 300 - 20 - 40.
        var stretched = ui.Scene.CreateObject("fill", panel.Transform).AddComponent<RectTransform>().Stretch(10, 20, 30, 40);
        Assert.Equal(new Rect2D(70, 330, 400, 300), panel.WorldRect);
        Assert.Equal(new Rect2D(80, 350, 360, 240), stretched.WorldRect);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_own_pivot()
    {
        var ui = new UITestScene();
        var panel = ui.Add("panel", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var child = ui.Scene.CreateObject("child", panel.Transform).AddComponent<RectTransform>()
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(20, 10), Vector2.Zero);

        // Halving about the centre (270, 480) leaves 100 × 50 starting at (220, 455). The child
        // sits on the parent's lower left corner, so it moves there with it and halves too.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        Assert.Equal(new Rect2D(220, 455, 100, 50), panel.WorldRect);
        Assert.Equal(new Rect2D(220, 455, 10, 5), child.WorldRect);
    }

    [Fact]
    public void Setting_the_width_of_a_stretched_widget_keeps_its_anchors_and_gives_it_that_width()
    {
        var ui = new UITestScene();
        var bar = ui.Add("bar", null, Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch(0, 0, 0, 0);
        bar.AnchorMin = new Vector2(0.25f, 0f);
        bar.AnchorMax = new Vector2(0.75f, 0.1f);

        // The anchors span x 135 to 405, which is 270 units, so the width has to be set against
        // that span and not stored as it is. The centre stays at 270.
        bar.SetWidth(100);
        bar.SetHeight(40);

        Assert.Equal(new Vector2(100, 40), bar.Size);
        Assert.Equal(270f, bar.WorldRect.Center.X, 3);
    }

    [Fact]
    public void Group_opacities_multiply_down_the_tree()
    {
        var ui = new UITestScene();
        var outer = ui.Add("outer", null, Vector2.Zero, Vector2.Zero, Vector2.One);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Scene.CreateObject("inner", outer.Transform).AddComponent<RectTransform>();
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = inner.SceneObject.AddComponent<UIImage>();
        image.Color = new ColorRgba(255, 255, 255, 200);

        Assert.Equal(0.25f, CanvasGroup.EffectiveAlpha(inner.SceneObject));
        // The image's own alpha is multiplied by both groups: 200 × 0.5 × 0.5 = 50.
        Assert.Equal(50, image.DrawColor.A);
    }
}
