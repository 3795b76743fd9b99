/*
 * Tests two interface components in small hand-built scenes, without the full game scene. The
 * safe-area test changes the screen's safe area, ticks frames and reads the panel's anchors,
 * rectangle and log. The checkbox test clicks the button directly, with a local variable standing
 * as the setting. Both add their components while the object is inactive and then activate it.
 */
using System.Numerics;
using Cubefall.Engine;

namespace Cubefall.Tests.UI;

public class SafeAreaAndCheckboxTests
{
    [Fact]
    public void A_safe_area_panel_follows_the_screens_safe_area_and_logs_each_change()
    {
        var scene = new Scene();
        scene.Input.Screen.Resize(540, 960);
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<UICanvas>();
        var panelObj = scene.CreateObject("Panel", canvas.Transform, active: false);
        var panel = panelObj.AddComponent<RectTransform>().Stretch();
        using var log = ConsoleLog.Capture();

        panelObj.AddComponent<SafeArea>();
        panelObj.SetActive(true);
        scene.Input.Screen.SetSafeArea(new Rect2D(0f, 30f, 540f, 886f));
        scene.Tick(0.016f);
        // The safe area is unchanged in this second frame, so it must add no third message to the
        // exact list below.
        scene.Tick(0.016f);

        Assert.Equal(
            ["New safe area applied to Panel: x=0, y=0, w=540, h=960 on full extents w=540, h=960",
             "New safe area applied to Panel: x=0, y=30, w=540, h=886 on full extents w=540, h=960"],
            log.Messages);
        // Anchors are fractions of the screen height: 30 / 960 at the bottom and (30 + 886) / 960
        // at the top.
        Assert.Equal(new Vector2(0f, 30f / 960f), panel.AnchorMin);
        Assert.Equal(new Vector2(1f, 916f / 960f), panel.AnchorMax);
        Assert.Equal(new Rect2D(0f, 30f, 540f, 886f), panel.WorldRect);
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void A_checkbox_shows_its_mark_when_the_value_differs_from_its_inversion_and_a_tap_sets_the_opposite(bool inverted, bool value, bool markShown)
    {
        var scene = new Scene();
        var obj = scene.CreateObject("Checkbox", active: false);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<UIImage>();
        var button = obj.AddComponent<UIButton>();
        var mark = scene.CreateObject("Mark", obj.Transform);
        var checkbox = obj.AddComponent<GameCheckbox>();
        checkbox.Setup(button, mark, inverted);
        obj.SetActive(true);
        var current = value;
        var sets = new List<bool>();

        // The setter updates what the getter reads, so the mark can follow the click. With
        // inverted and value both true the mark starts hidden; the click stores false, which
        // differs from inverted, and the mark shows.
        checkbox.Init(() => current, v => { sets.Add(v); current = v; });
        Assert.Equal(markShown, mark.ActiveSelf);

        button.Click();
        Assert.Equal([!value], sets);
        Assert.Equal(!markShown, mark.ActiveSelf);
    }
}
