/*
 * Checks the high contrast theme from the settings toggle down to the preferences store, the cube
 * materials and the widget colours. The first test switches it on and off within one running
 * scene, and the second starts scenes with and without a stored choice. Cube materials are
 * compared by reference with the palette's shared instances, so an equal copy would fail.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.UI;

[Collection(BoardSceneCollection.NAME)]
public class ContrastThemeTests
{
    private static Material MaterialOf(Cube cube) => cube.SceneObject.GetComponent<MeshRenderer>()!.Material!;

    [Fact]
    public void The_settings_toggle_switches_the_theme_stores_it_and_recolours_cubes_and_widgets()
    {
        using var t = new UiGameScene();
        // One cube goes back to the pool and one stays in play, so the switch is tested with cubes
        // in both states.
        var pooled = t.Game.Board.Controller.CreateCube(3);
        t.Game.Board.Controller.ReturnCubeToPool(pooled);
        var playing = t.Game.Board.Controller.CreateCube(5);
        var playButton = t.Controls.MenuPlay.SceneObject.GetComponent<UIImage>()!;
        var images = new List<UIImage>();
        t.Ui.SettingsWindow.SceneObject.GetComponentsInChildren(images, includeInactive: true);
        // Single throws unless exactly one image is named Panel, so a renamed or doubled panel
        // fails here.
        var panel = images.Single(i => i.SceneObject.Name == "Panel");
        Assert.Equal(UiTheme.Primary, playButton.Color);

        t.Menu.ShowSettingsWindow();
        t.Wait(0.5f);
        Assert.False(t.Controls.SettingsContrastMark.ActiveSelf);
        var clicks = t.Audio.Clicks;
        t.Tap(t.Controls.SettingsContrast);

        Assert.True(t.Game.Contrast.IsHighContrast);
        Assert.True(t.Controls.SettingsContrastMark.ActiveSelf);
        Assert.Equal(1, t.Store.GetInt(ContrastTheme.SAVE_KEY));
        Assert.Equal(clicks + 1, t.Audio.Clicks);
        Assert.Same(CubePalette.HighContrastMaterials[5], MaterialOf(playing));
        // A cube requested after the switch must wear the new material too, even if it is one that
        // was pooled under the old theme.
        Assert.Same(CubePalette.HighContrastMaterials[3], MaterialOf(t.Game.Board.Controller.CreateCube(3)));
        Assert.Equal(UiTheme.HighContrastOf(UiTheme.Primary), playButton.Color);
        Assert.Equal((ColorRgba.Black, ColorRgba.White), (panel.Color, panel.OutlineColor));
        // Without this, the check on HighContrastOf would also pass if that mapping returned the
        // primary colour unchanged.
        Assert.NotEqual(UiTheme.Primary, playButton.Color);

        // The second tap must undo everything, which shows that the standard colours were not lost
        // by the first.
        t.Tap(t.Controls.SettingsContrast);

        Assert.False(t.Game.Contrast.IsHighContrast);
        Assert.Equal(0, t.Store.GetInt(ContrastTheme.SAVE_KEY));
        Assert.Same(CubePalette.Materials[5], MaterialOf(playing));
        Assert.Equal(UiTheme.Primary, playButton.Color);
        Assert.Equal(UiTheme.PanelOutline, panel.OutlineColor);
        Assert.Equal(UiTheme.Panel, panel.Color);
    }

    [Fact]
    public void A_stored_choice_dresses_the_next_run_and_a_store_without_it_keeps_the_standard_look()
    {
        var store = new MemoryPreferencesStore();
        // Stored before the scene exists, so the theme can come only from start-up and not from a
        // toggle.
        store.SetInt(ContrastTheme.SAVE_KEY, 1);
        using (var t = new UiGameScene(store: store))
        {
            Assert.True(t.Game.Contrast.IsHighContrast);
            var cube = t.Game.Board.Controller.CreateCube(2);
            Assert.Same(CubePalette.HighContrastMaterials[2], MaterialOf(cube));
            Assert.Equal(ColorRgba.White, t.Controls.GameScore.Color);
        }

        using var fresh = new UiGameScene();
        Assert.False(fresh.Game.Contrast.IsHighContrast);
        // Starting with the standard look must not write a choice the player never made.
        Assert.False(fresh.Store.HasKey(ContrastTheme.SAVE_KEY));
        Assert.Same(CubePalette.Materials[2], MaterialOf(fresh.Game.Board.Controller.CreateCube(2)));
    }
}
