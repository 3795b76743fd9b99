/*
 * Tests the Android, iOS and dummy cloud services and the social facade that uses them, mostly
 * through a SocialFixture whose ticks let pending work finish. The Android tests sign in first and
 * check log lines, callbacks and saved-game metadata. The iOS tests feed change messages to a
 * listener or let the facade start up, then check when cloud data counts as loaded. Work is
 * asynchronous, so a result is asserted after ticking, and refusals are shown by missing callbacks
 * or files.
 */
using Cubefall.Engine;
using Nox.Game.NativeSocial;
using Nox.Game.NativeSocial.iOS;

namespace Nox.Game.Tests.Social;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so these do not overlap
/// with others in the same collection.
/// </summary>
[Collection(SocialFacadeCollection.NAME)]
public sealed class CloudServiceTests
{
    /// <summary>
    /// Signs in, ticks so that the sign-in can finish, and builds the service with a fixed time
    /// source. Passing false for requestData leaves out RequestCloudData, without which the service
    /// refuses its operations. The caller owns the returned fixture and has to dispose it.
    /// </summary>
    private static (SocialFixture Fixture, AndroidCloudService Cloud) SignedInAndroid(bool requestData = true)
    {
        var f = new SocialFixture();
        f.Services.Authenticate(silent: true, _ => { });
        f.Tick();
        var cloud = new AndroidCloudService(f.Services);
        cloud.Initialize(() => 1_700_000_123);
        if (requestData)
        {
            cloud.RequestCloudData();
        }

        return (f, cloud);
    }

    [Fact]
    public void The_android_service_refuses_to_save_before_the_cloud_data_was_asked_for_and_opens_nothing()
    {
        var (f, cloud) = SignedInAndroid(requestData: false);
        // The tuple is not disposable by itself, so the fixture is bound to a using variable to be
        // cleaned up when the test ends.
        using var _ = f;
        using var log = ConsoleLog.Capture();

        cloud.SaveToCloud("text");
        cloud.LoadFromCloud(_ => Assert.Fail("no call back"));
        cloud.DeleteCloudData();
        f.Tick(3);

        // Three calls give four messages: SaveToCloud logs its name before it checks the flag,
        // while load and delete log just the refusal.
        Assert.Equal(["AndroidCloudService. SaveToCloud", "AndroidCloudService. not _isCloudDataLoaded", "AndroidCloudService. not _isCloudDataLoaded", "AndroidCloudService. not _isCloudDataLoaded"], log.Messages);
        Assert.False(Directory.Exists(Path.Combine(f.CloudFolder, "saves")));
    }

    [Fact]
    public void The_android_service_refuses_an_empty_text()
    {
        var (f, cloud) = SignedInAndroid();
        using var _ = f;
        using var log = ConsoleLog.Capture();

        cloud.SaveToCloud("");
        f.Tick(3);

        Assert.Equal(["AndroidCloudService. SaveToCloud. dataString is empty"], log.Errors);
        Assert.False(Directory.Exists(Path.Combine(f.CloudFolder, "saves")));
    }

    [Fact]
    public void The_android_load_of_a_saved_game_without_bytes_calls_back_with_the_empty_text()
    {
        var (f, cloud) = SignedInAndroid();
        using var _ = f;
        using var log = ConsoleLog.Capture();
        // Starting from null separates a callback with the empty text from no callback at all.
        string? text = null;

        cloud.LoadFromCloud(t => text = t);
        f.Tick(3);

        Assert.Equal("", text);
        Assert.Equal(
            [
                "AndroidCloudService. LoadFromCloud",
                "AndroidCloudService. LoadFromCloud. Open meta finished. Result: Success",
                "AndroidCloudService. ReadBinaryData. Result: Success",
                "AndroidCloudService. ReadBinaryData. Length is zero",
            ],
            log.Messages.Where(m => m.StartsWith("AndroidCloudService", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_android_save_commits_the_text_with_the_played_time_and_a_later_load_reads_it()
    {
        var (f, cloud) = SignedInAndroid();
        using var _ = f;
        using var log = ConsoleLog.Capture();

        // The text has 8 characters but 10 bytes in UTF-8, since ü and ï take two each; this is
        // the "bytes10" expected in the log.
        cloud.SaveToCloud("ünï text");
        // The save is ticked to its end before the load begins, so the load reads committed data.
        f.Tick(3);
        string? text = null;
        cloud.LoadFromCloud(t => text = t);
        f.Tick(3);

        Assert.Equal("ünï text", text);
        Assert.Contains("AndroidCloudService. SaveToCloud. Open meta finished. Result: Success", log.Messages);
        Assert.Contains("AndroidCloudService. CommitUpdate. File name: 'cloudSaveData'. Bytes count: bytes10", log.Messages);
        Assert.Contains("AndroidCloudService. CommitUpdate finished. Result: Success", log.Messages);
        var opened = new List<SavedGameMetadata?>();
        // Opening the saved game directly, past the cloud service, shows the stored metadata: the
        // played time is the 1700000123 seconds given by the time source in SignedInAndroid.
        f.Services.SavedGames.OpenWithAutomaticConflictResolution(AndroidCloudService.FILE_NAME, DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime, (_, m) => opened.Add(m));
        f.Tick();
        Assert.Equal(TimeSpan.FromSeconds(1_700_000_123), opened.Single()!.TotalTimePlayed);
        Assert.StartsWith("Saved game at ", opened.Single()!.Description, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_open_ends_the_load_without_calling_back()
    {
        var (f, cloud) = SignedInAndroid();
        using var _ = f;
        // Signing out after the data was requested lets the load pass the service's own check, so
        // that it is the open that fails.
        f.Services.SignOut();
        using var log = ConsoleLog.Capture();

        cloud.LoadFromCloud(_ => Assert.Fail("no call back after a failed open"));
        f.Tick(3);

        Assert.Contains("AndroidCloudService. LoadFromCloud. Open meta finished. Result: AuthenticationError", log.Messages);
    }

    /// <summary>
    /// A message is a reason followed by key.value entries, split by "|". The reason may be a name
    /// or a number, and the value ends at the next dot, so "CloudSaveKey.val.rest" gives "val". An
    /// unknown reason, a missing key or an empty value delivers nothing.
    /// </summary>
    [Theory]
    [InlineData("ServerChange|CloudSaveKey.abc|Other.x", true, KvStoreChangeReason.ServerChange, "abc")]
    [InlineData("1|Other.x", false, default(KvStoreChangeReason), "")]
    [InlineData("3|Other.x|CloudSaveKey.val.rest", true, KvStoreChangeReason.AccountChange, "val")]
    [InlineData("InitialSyncChange|CloudSaveKey.", false, default(KvStoreChangeReason), "")]
    [InlineData("InitialSyncChange|CloudSaveKey", false, default(KvStoreChangeReason), "")]
    [InlineData("Nonsense|CloudSaveKey.abc", false, default(KvStoreChangeReason), "")]
    [InlineData("7|CloudSaveKey.abc", false, default(KvStoreChangeReason), "")]
    [InlineData("", false, default(KvStoreChangeReason), "")]
    public void The_ios_listener_reads_the_reason_and_the_value_of_its_key(string message, bool delivered, KvStoreChangeReason reason, string value)
    {
        using var f = new SocialFixture(PlatformKind.Ios);
        var listener = f.Scene.CreateObject("Listener").AddComponent<IosCloudListener>();
        var got = new List<(KvStoreChangeReason, string)>();
        listener.Initialize(IosCloudBridge.SAVE_KEY, (r, v) => got.Add((r, v)));

        listener.ExternalChange(message);

        // Comparing the whole list also catches a second delivery, not just a wrong one.
        Assert.Equal(delivered ? [(reason, value)] : [], got);
    }

    [Fact]
    public void The_ios_service_counts_the_data_as_available_from_the_first_change_with_a_value_or_the_initial_sync_of_an_empty_store()
    {
        using var f = new SocialFixture(PlatformKind.Ios);
        var cloud = new IosCloudService(f.Scene, f.Services);
        var loaded = 0;
        cloud.CloudDataLoadedEvent += () => loaded++;
        using var log = ConsoleLog.Capture();

        // The two early saves fail for different reasons: this one comes before Initialize, the
        // next one after it but before any cloud data has arrived.
        cloud.SaveToCloud("early");
        cloud.Initialize(() => 0);
        cloud.SaveToCloud("still early");
        Assert.Equal(["IosCloudService is not initialized", "IosCloudService. Cloud data is not loaded"], log.Errors);
        Assert.NotNull(f.Scene.Roots.FirstOrDefault(o => o.Name == IosCloudBridge.c_callbackObjectName));

        // A change without a value tells nothing; a value does.
        cloud.Bridge!.Listener.ExternalChange("ServerChange|CloudSaveKey.");
        Assert.Equal(0, loaded);
        // The first change that carries a value raises the loaded event and opens the way for the
        // save below.
        cloud.Bridge.Listener.ExternalChange("InitialSyncChange|CloudSaveKey.c2F2ZWQ=");
        Assert.Equal(1, loaded);

        // Reads and writes go through the store's background worker and answer in a later frame.
        var written = false;
        cloud.SaveToCloud("c2F2ZWQy", ok => written = ok);
        string? text = null;
        cloud.LoadFromCloud(t => text = t);
        // Still null right after the call, which shows that the load does not answer
        // synchronously.
        Assert.Null(text);
        f.Tick(3);
        Assert.True(written);
        // The load was requested after the save and returns its text, so the two take effect in
        // the order of the calls.
        Assert.Equal("c2F2ZWQy", text);
        Assert.Equal("c2F2ZWQy", f.Services.KeyValueStore.GetString(IosCloudBridge.SAVE_KEY));
    }

    [Fact]
    public void An_empty_ios_store_sends_its_initial_sync_so_the_cloud_is_available_and_takes_the_first_save()
    {
        using var f = new SocialFixture(PlatformKind.Ios);
        var loaded = 0;
        // Subscribed before Init, because the event may come as soon as start-up runs.
        f.Social.CloudDataLoadedEvent += () => loaded++;

        f.Init();
        f.Tick();

        Assert.Equal(1, loaded);
        Assert.True(f.Social.IsCloudDataLoaded);
        var written = false;
        // The save is accepted without any stored value, since the initial sync of an empty store
        // already counts as loaded data.
        f.Social.CloudService!.SaveToCloud("Zmlyc3Q=", ok => written = ok);
        f.Tick(3);
        Assert.True(written);
        Assert.Equal("Zmlyc3Q=", f.Services.KeyValueStore.GetString(IosCloudBridge.SAVE_KEY));
    }

    [Fact]
    public void A_locked_key_value_file_never_holds_the_frame()
    {
        using var f = new SocialFixture(PlatformKind.Ios);
        // Start-up finishes before the lock is taken, so the service is ready and the timing below
        // concerns the save and the load alone.
        f.Init();
        f.Tick();
        var folder = f.Services.Folder;

        // Another installation holds the cloud folder's lock (a stuck peer).
        using (new FileStream(folder.Full(".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // The clock covers just the two calls and no ticks: they must hand over their work and
            // return while the file stays locked. Their results are not awaited.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            f.Social.CloudService!.SaveToCloud("bG9ja2Vk", _ => { });
            f.Social.CloudService.LoadFromCloud(_ => { });
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(0.5), $"a save and a load held the frame for {clock.Elapsed}");
        }
    }

    [Fact]
    public void The_ios_facade_gets_the_stored_text_as_an_initial_sync_after_init()
    {
        using var f = new SocialFixture(PlatformKind.Ios);
        // Written before Init, so that start-up finds a stored value; the event must still come
        // once, as it does for an empty store.
        f.Services.KeyValueStore.SetString(IosCloudBridge.SAVE_KEY, "c3RvcmVk");
        var loaded = 0;
        f.Social.CloudDataLoadedEvent += () => loaded++;

        f.Init();
        f.Tick();

        Assert.Equal(1, loaded);
        Assert.True(f.Social.IsCloudDataLoaded);
    }

    [Fact]
    public void The_dummy_service_only_logs_and_never_calls_back()
    {
        var cloud = new DummyCloudService();
        var loaded = 0;
        cloud.CloudDataLoadedEvent += () => loaded++;
        using var log = ConsoleLog.Capture();

        cloud.Initialize(() => 0);
        // This call is logged as LoadCloudData, which accounts for the second expected message.
        cloud.RequestCloudData();
        cloud.SaveToCloud("abc");
        cloud.LoadFromCloud(_ => Assert.Fail("the dummy never calls back"));
        cloud.DeleteCloudData();

        Assert.Equal(
            ["DummyCloudService. Initialize", "DummyCloudService. LoadCloudData", "DummyCloudService. SaveToCloud: 'abc'", "DummyCloudService. LoadFromCloud", "DummyCloudService. DeleteCloudData"],
            log.Messages);
        // Even after Initialize and RequestCloudData the event stays silent, so code waiting for
        // cloud data gets no signal from this service.
        Assert.Equal(0, loaded);
    }
}
