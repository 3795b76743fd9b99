/*
 * Plays two game starts on one preferences store to show that a language chosen in the first is
 * used in the second. RunGame builds a scene with the localisation service and one label, hands
 * both to the test's callback and takes them down again. Only the store outlives a run, so the
 * choice can travel no other way.
 */
using Cubefall.Engine;
using Nox.Game.Localizing;

namespace Cubefall.Tests.Localization;

/// <summary>The localisation service's static instance is shared, so these tests run alone.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class LocalizationInstanceCollection
{
    public const string NAME = "Localization instance";
}

[Collection(LocalizationInstanceCollection.NAME)]
public sealed class LanguageChoiceTests
{
    [Fact]
    public void A_language_chosen_in_one_run_shows_the_game_texts_in_that_language_after_the_next_start()
    {
        var store = new MemoryPreferencesStore();

        RunGame(store, (service, label) =>
        {
            Assert.Equal("Play", label.Text);
            service.SetLanguageCode("de");
            Assert.Equal("Spielen", label.Text);
        });

        RunGame(store, (service, label) =>
        {
            // A new run begins in English: the stored choice applies only once PostStartGame is
            // called.
            Assert.Equal("Play", label.Text);
            service.PostStartGame();
            Assert.Equal("Spielen", label.Text);
            Assert.Equal("Keine Internetverbindung.", service.NoInternetAvailableMessage());
            // The static call goes through the shared instance, so it must follow the same choice
            // as the label.
            Assert.Equal("Spielen", Nox.Game.Localizing.Localization.Localize(TermKeys.Menu.PLAY));
        });
    }

    private static void RunGame(PreferencesStore store, Action<TermTableLocalization, LocalizedText> play)
    {
        var scene = new Scene { Host = new HeadlessHost { Store = store } };
        var package = GameTerms.CreatePackage();
        var root = scene.CreateObject("Localization");
        var service = root.AddComponent<TermTableLocalization>();
        service.SetPackage(package);
        var label = scene.CreateObject("PlayLabel", root.Transform).AddComponent<LocalizedText>();
        label.Init(package, TermKeys.Menu.PLAY);
        try
        {
            play(service, label);
        }
        finally
        {
            // In a finally block, so a failed assertion in one run doesn't leave its service
            // behind for later tests. The tick of zero length gives the scene a frame to finish
            // the removal without moving time on.
            scene.Destroy(root);
            scene.Tick(0f);
        }
    }
}
