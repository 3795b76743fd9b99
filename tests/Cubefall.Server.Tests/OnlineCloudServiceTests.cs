/*
 * Checks the cloud text from OnlineCloudService through OnlineGameServices to a real server, first
 * with bare services and then inside a built game scene. Answers arrive on background work and
 * have to be delivered: Deliver does so for the bare services, scene ticks do so for the game, and
 * FinishCloudWork does so on quit. Tests with two devices must create the phone first, because the
 * other device copies its account file. The shared collection keeps this class from running beside
 * others that build a scene.
 */
using Cubefall.Engine;
using Nox.Game.NativeSocial;

namespace Cubefall.Server.Tests;

/// <summary>The cloud text through the online game services: two devices of one player against a real server.</summary>
[Collection(GameSceneCollection.NAME)]
public sealed class OnlineCloudServiceTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cubefall-online-cloud-").FullName;
    private readonly HttpClient _http = new();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    private RunningServer _server = null!;

    public async Task InitializeAsync() => _server = await RunningServer.StartAsync(new ScriptedReplays());

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Makes a signed-in device with its own data folder and returns once its cloud data is loaded.
    /// A device not named phone takes over the phone's account if that file exists.
    /// </summary>
    private async Task<(OnlineGameServices Online, OnlineCloudService Cloud)> DeviceAsync(string name, Func<int> played)
    {
        var data = Directory.CreateDirectory(Path.Combine(_folder, name)).FullName;
        var first = Path.Combine(_folder, "phone", "online", "account.json");
        if (name != "phone" && File.Exists(first))
        {
            // The second device of the same player carries the same account.
            Directory.CreateDirectory(Path.Combine(data, "online"));
            File.Copy(first, Path.Combine(data, "online", "account.json"));
        }

        var online = new OnlineGameServices(_http, _server.App.BaseUrl, data);
        var cloud = new OnlineCloudService(online, "two devices");
        // The function is passed, not a number, so a test can change the played amount later by
        // assigning the variable it captured.
        cloud.Initialize(played);
        var loaded = false;
        // The handler is attached before the request, so the answer cannot come too early to be
        // seen.
        cloud.CloudDataLoadedEvent += () => loaded = true;
        cloud.RequestCloudData();
        Deliver(online, () => loaded);
        Assert.True(loaded, "the cloud data is available after the sign-in");
        return (online, cloud);
    }

    /// <summary>
    /// Waits in steps of 10 ms, at most 500 of them or about five seconds, delivering callbacks
    /// after each. It returns silently at the limit, so the caller has to check the outcome.
    /// </summary>
    private static void Deliver(OnlineGameServices online, Func<bool> done)
    {
        for (var i = 0; i < 500 && !done(); i++)
        {
            Thread.Sleep(10);
            online.DeliverCallbacks();
        }
    }

    private static string Load(OnlineGameServices online, OnlineCloudService cloud)
    {
        // Null means that no answer has come yet; an empty text would count as an answer and end
        // the wait.
        string? text = null;
        cloud.LoadFromCloud(t => text = t);
        Deliver(online, () => text is not null);
        return text!;
    }

    /// <summary>
    /// Waits until a load returns something other than the text before the save. The new text must
    /// therefore differ from the stored one and be expected to win, or the wait runs to its limit.
    /// </summary>
    private static void Save(OnlineGameServices online, OnlineCloudService cloud, string text)
    {
        var before = Load(online, cloud);
        cloud.SaveToCloud(text);
        Deliver(online, () => Load(online, cloud) != before);
    }

    [Fact]
    public async Task A_save_reaches_the_other_device_and_the_longer_played_copy_wins_a_conflict()
    {
        var phonePlayed = 100;
        var laptopPlayed = 50;
        var phone = await DeviceAsync("phone", () => phonePlayed);
        var laptop = await DeviceAsync("laptop", () => laptopPlayed);

        Save(phone.Online, phone.Cloud, "phone progress");
        Assert.Equal("phone progress", Load(laptop.Online, laptop.Cloud));

        // The laptop has played less: its save meets the phone's and the phone's stays.
        laptop.Cloud.SaveToCloud("laptop progress");
        // The Save helper does not fit here, as the stored text should stay unchanged. The
        // condition that is never true makes Deliver run all its rounds, leaving time for the
        // refusal and the merge.
        Thread.Sleep(300);
        Deliver(laptop.Online, () => false);
        Assert.Equal("phone progress", Load(phone.Online, phone.Cloud));

        // 300 is now more than the phone's 100, so the same conflict goes the other way.
        laptopPlayed = 300;
        Save(laptop.Online, laptop.Cloud, "laptop progress, played longer");
        Assert.Equal("laptop progress, played longer", Load(phone.Online, phone.Cloud));
    }

    [Theory]
    [InlineData(PlatformKind.Android, true)]
    [InlineData(PlatformKind.Ios, true)]
    [InlineData(PlatformKind.Other, false)]
    public void A_game_with_online_services_keeps_its_cloud_copy_on_the_server(PlatformKind platform, bool online)
    {
        // A player who accepted the consent prompt earlier: the game's start-up goes on to the social facade.
        var store = new MemoryPreferencesStore();
        store.SetInt(Nox.Game.Gdpr.GdprManager.SAVE_KEY, 1);
        using var host = new HeadlessHost { Store = store, Platform = platform, OnlineServices = new OnlineGameServices(_http, _server.App.BaseUrl, _folder) };
        var scene = new Scene { Host = host };
        var game = GameSceneContent.Build(scene);
        // The ticks move game time, while the sleeps give the background requests real time to
        // finish.
        for (var i = 0; i < 1000 && !game.Social.NativeSocial.IsInitialized; i++)
        {
            scene.Tick(1f / 60f);
            Thread.Sleep(5);
        }

        try
        {
            // Checked separately because a missing service would also pass the next line when
            // online is false.
            Assert.NotNull(game.Social.NativeSocial.CloudService);
            Assert.Equal(online, game.Social.NativeSocial.CloudService is OnlineCloudService);
        }
        finally
        {
            // Runs after a failed assertion too, so the scene's process-wide managers do not
            // remain for the next test.
            Scenes.Destroy(scene);
        }
    }

    [Fact]
    public void On_the_way_out_the_game_waits_for_the_servers_answer_to_its_cloud_copy()
    {
        var store = new MemoryPreferencesStore();
        store.SetInt(Nox.Game.Gdpr.GdprManager.SAVE_KEY, 1);
        using var host = new HeadlessHost { Store = store, Platform = PlatformKind.Android, OnlineServices = new OnlineGameServices(_http, _server.App.BaseUrl, _folder) };
        var scene = new Scene { Host = host };
        var game = GameSceneContent.Build(scene);
        var social = game.Social.NativeSocial;
        for (var i = 0; i < 1000 && !social.IsCloudDataLoaded; i++)
        {
            scene.Tick(1f / 60f);
            Thread.Sleep(5);
        }

        try
        {
            Assert.True(social.IsCloudDataLoaded, "the server's cloud data is available after the sign-in");

            // The sign-in's own cloud round trip (the game writes when it is ahead) settles first.
            var online = host.OnlineServices!;
            // Asks for 30 idle frames in a row, and any pending work or callback sets the count
            // back to 0. A short gap between an answer and the request that follows it is thus not
            // taken for the end.
            for (int i = 0, quiet = 0; i < 1000 && quiet < 30; i++)
            {
                scene.Tick(1f / 60f);
                Thread.Sleep(5);
                quiet = online.PendingWork == 0 && online.PendingCallbacks == 0 ? quiet + 1 : 0;
            }

            var committed = false;
            // A reported failure leaves committed false, so the wait below is satisfied by a
            // successful write alone.
            social.CloudService!.SaveToCloud("the copy written on quit", ok => committed = ok);

            // No frame follows on the way out: the facade itself delivers the answer.
            Assert.True(social.FinishCloudWork(TimeSpan.FromSeconds(5), () => committed));
            Assert.Equal("the copy written on quit", Load(online, (OnlineCloudService)social.CloudService));
        }
        finally
        {
            Scenes.Destroy(scene);
        }
    }

    [Fact]
    public void Of_two_saves_the_longer_played_one_stays_and_an_unreadable_one_never_wins()
    {
        var shortSave = OnlineCloudService.Envelope(10, "short");
        var longSave = OnlineCloudService.Envelope(20, "long");
        byte[] broken = [1, 2, 3];

        // Assert.Same compares references: LongerPlayed has to return one of the arrays it was
        // given, whichever way round they come.
        Assert.Same(longSave, OnlineCloudService.LongerPlayed(shortSave, longSave));
        Assert.Same(longSave, OnlineCloudService.LongerPlayed(longSave, shortSave));
        Assert.Same(shortSave, OnlineCloudService.LongerPlayed(shortSave, broken));
        Assert.Same(shortSave, OnlineCloudService.LongerPlayed(broken, shortSave));
    }
}
