/*
 * Checks in three left-to-right languages and in Arabic that the settings window holds exactly one
 * text with the game's version, placed below the close button near the corner where reading ends.
 * The language is set before the window opens, and the half-second wait lets the window settle
 * before positions are read.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.UI;

[Collection(BoardSceneCollection.NAME)]
public class VersionLabelTests
{
    [Theory]
    [InlineData("en", false)]
    [InlineData("de", false)]
    [InlineData("hi", false)]
    [InlineData("ar", true)]
    public void The_settings_window_shows_the_version_in_its_lower_corner_on_the_far_side_from_reading(string language, bool rightToLeft)
    {
        using var t = new UiGameScene();
        t.Game.Localization.Package!.CurrentLanguageCode = language;
        t.Menu.ShowSettingsWindow();
        t.Wait(0.5f);

        var texts = new List<UIText>();
        t.Ui.SettingsWindow.SceneObject.GetComponentsInChildren(texts);
        var version = Assert.Single(texts, x => x.Text == GameVersion.Text);
        var rect = version.SceneObject.GetComponent<RectTransform>()!.WorldRect;
        // Despite its name this is the close button's rectangle, which serves as the yardstick for
        // both checks.
        var panel = t.Controls.SettingsClose.SceneObject.GetComponent<RectTransform>()!.WorldRect;

        // Below the close button (screen y grows upwards), towards the corner on the side where reading ends.
        Assert.True(rect.Max.Y <= panel.Min.Y + 1f, $"the version ({rect}) should sit below the close button ({panel})");
        // Positive means right of the button's centre. With a button 300 wide, the text's centre
        // must lie more than 100 to the right, or more than 100 to the left in Arabic.
        var fromMiddle = rect.Center.X - panel.Center.X;
        Assert.True(rightToLeft ? fromMiddle < -panel.Width / 3f : fromMiddle > panel.Width / 3f, $"the version ({rect}) is not in the corner for {language}, under {panel}");
        Assert.True(version.FontSize >= 16f, "the version should stay readable");
    }
}
