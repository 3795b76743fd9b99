/*
 * Covers the volume sliders of the settings window and the mirroring of the layout for Arabic. The
 * slider tests drag through the scene's pointer input and compare the slider, the audio manager,
 * the store and the toggle marks, which must agree. The mirroring test compares the horizontal
 * centres of two controls before and after the language changes.
 */
using System.Numerics;
using Cubefall.Engine;
using Cubefall.Tests.Support;
using Nox.Game.Audio;

namespace Cubefall.Tests.UI;

[Collection(BoardSceneCollection.NAME)]
public class VolumeAndMirrorTests
{
    private static UiGameScene SettingsOpen()
    {
        var t = new UiGameScene();
        t.Menu.ShowSettingsWindow();
        t.Wait(0.5f);
        return t;
    }

    /// <summary>A press and a drag across a slider, at fractions of its width.</summary>
    private static void Slide(UiGameScene t, UISlider slider, float from, float to)
    {
        var rect = slider.SceneObject.GetComponent<RectTransform>()!.WorldRect;
        // Turns a fraction of the slider's width into a point at half its height, then scales
        // canvas units to screen pixels.
        Vector2 At(float f) => new Vector2(rect.X + (rect.Width * f), rect.Y + (rect.Height / 2f)) * t.Ui.Canvas.ScaleFactor;
        t.Scene.Input.Pointers.PointerDown(0, At(from));
        // A frame after each pointer step lets the scene process the press, the move and the
        // release separately.
        t.Tick();
        t.Scene.Input.Pointers.PointerMove(0, At(to));
        t.Tick();
        t.Scene.Input.Pointers.PointerUp(0, At(to));
        t.Tick();
    }

    [Fact]
    public void The_sliders_set_and_store_continuous_volumes_and_the_toggles_follow_them()
    {
        using var t = SettingsOpen();
        Assert.Equal(0.5f, t.Controls.SettingsSoundVolume.Value, 3);
        Assert.Equal(1f, t.Controls.SettingsMusicVolume.Value, 3);

        // The value follows where the pointer ends, not how far it travelled: a drag from 0.9 to
        // 0.3 gives 0.3.
        Slide(t, t.Controls.SettingsMusicVolume, 0.9f, 0.3f);
        Assert.Equal(0.3f, t.Audio.GetMusicVolume(), 2);
        Assert.Equal(0.3f, t.Store.GetFloat(AudioManager.MUSIC_KEY, -1f), 2);
        Assert.True(t.Controls.SettingsMusicMark.ActiveSelf);

        Slide(t, t.Controls.SettingsSoundVolume, 0.5f, 0f);
        Assert.Equal(0f, t.Audio.GetAudioVolume(), 3);
        Assert.False(t.Controls.SettingsSoundMark.ActiveSelf, "a slider at 0 is the same as muted");

        // The toggle still mutes and unmutes, to full volume as before; the slider follows it.
        t.Tap(t.Controls.SettingsSound);
        t.Tick();
        Assert.Equal(1f, t.Audio.GetAudioVolume());
        Assert.Equal(1f, t.Controls.SettingsSoundVolume.Value);
        t.Tap(t.Controls.SettingsMusic);
        t.Tick();
        // The music stood at 0.3 after the drag, so the tap mutes it, while the sound toggle above
        // started from 0 and went to full.
        Assert.Equal(0f, t.Controls.SettingsMusicVolume.Value);
    }

    [Fact]
    public void Moving_the_effects_slider_lets_the_player_hear_it_without_a_click_per_frame()
    {
        using var t = SettingsOpen();
        var clicks = t.Audio.Clicks;
        var rect = t.Controls.SettingsSoundVolume.SceneObject.GetComponent<RectTransform>()!.WorldRect;
        t.Scene.Input.Pointers.PointerDown(0, new Vector2(rect.X + 2f, rect.Center.Y) * t.Ui.Canvas.ScaleFactor);
        // Thirty moves in thirty frames carry the pointer from the left edge to the right one,
        // changing the volume nearly every frame.
        for (var i = 1; i <= 30; i++)
        {
            t.Scene.Input.Pointers.PointerMove(0, new Vector2(rect.X + (rect.Width * i / 30f), rect.Center.Y) * t.Ui.Canvas.ScaleFactor);
            t.Tick();
        }

        t.Scene.Input.Pointers.PointerUp(0, new Vector2(rect.X + rect.Width, rect.Center.Y) * t.Ui.Canvas.ScaleFactor);
        var heard = t.Audio.Clicks - clicks;
        // At least two clicks prove that the change can be heard during the drag; one per frame
        // would give about 30.
        Assert.InRange(heard, 2, 5);
        Assert.Equal(1f, t.Audio.GetAudioVolume(), 2);
    }

    /// <summary>
    /// These names select the arms of the switch in the test below, where "gameover" falls to the
    /// default arm, as would a misspelt name.
    /// </summary>
    public static TheoryData<string> MirroredControls => new() { "menu", "pause", "gameover" };

    [Theory]
    [MemberData(nameof(MirroredControls))]
    public void Arabic_mirrors_the_menu_pause_and_game_over_windows(string screen)
    {
        using var t = new UiGameScene();
        (Component Left, Component Right) pair = screen switch
        {
            "menu" => (t.Controls.MenuScore, t.Controls.MenuBest),
            "pause" => (Icon(t.Controls.PauseSettings), Label(t.Controls.PauseSettings)),
            _ => (t.Controls.GameOverPlayAgain, t.Controls.GameOverOk),
        };
        // The position is read anew on each call, so the same pair can be measured before and
        // after the language changes.
        float X(Component c) => c.SceneObject.GetComponent<RectTransform>()!.WorldRect.Center.X;
        // Without this starting order, the reversed check below could pass for controls that did
        // not move.
        Assert.True(X(pair.Left) < X(pair.Right), "left to right first");

        t.Game.Localization.SetLanguageCode("ar");
        t.Tick();

        Assert.True(X(pair.Left) > X(pair.Right), $"{screen}: {pair.Left.SceneObject.Name} should move to the right of {pair.Right.SceneObject.Name} in Arabic");
        if (screen == "menu")
        {
            Assert.True(X(t.Controls.MenuSettings) < X(t.Controls.MenuStatistics), "the settings button takes the left corner");
        }
    }

    private static Component Icon(UIButton button) => Child(button, "Icon");

    private static Component Label(UIButton button) => Child(button, "Label");

    private static Component Child(UIButton button, string name)
    {
        var rects = new List<RectTransform>();
        // The test opens no window, so the pause button's parts may be inactive and have to be
        // included. Single then throws unless exactly one child has the name.
        button.SceneObject.GetComponentsInChildren(rects, includeInactive: true);
        return rects.Single(r => r.SceneObject.Name == name);
    }
}
