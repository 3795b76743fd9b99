/*
 * Exercises the social facade end to end against local game services, without a real platform
 * account. Each test builds a SocialFixture, which picks the platform and whether silent or
 * interactive sign-in fails, then normally calls Init before it uses the facade. Calls only queue
 * work: Tick lets the services' worker finish and runs a frame that delivers the results, so
 * asserts on asynchronous results follow a Tick. Outcomes are read from the facade's events and
 * state, the captured console log and the contents of the services. The collection attribute keeps
 * these tests from running side by side, because they share NativeSocialManager.Instance.
 */
using Cubefall.Engine;
using Nox.Game.NativeSocial;

namespace Nox.Game.Tests.Social;

[Collection(SocialFacadeCollection.NAME)]
public sealed class NativeSocialManagerTests
{
    /// <summary>
    /// The smallest payload the cloud calls accept. Its content is irrelevant here, since the tests
    /// check only whether an operation is let through.
    /// </summary>
    private sealed class Record : ICloudData
    {
        public string Text { get; private set; } = "";

        public string SaveToString() => "record";

        public void LoadFromString(string stringData) => Text = stringData;
    }

    [Fact]
    public void Every_guarded_operation_before_init_only_logs_that_the_facade_is_not_initialized()
    {
        using var f = new SocialFixture();
        // Both screen events raise the same counter, so zero at the end rules out either screen.
        var screens = 0;
        f.Services.LeaderboardScreenRequested += _ => screens++;
        f.Services.AchievementsScreenRequested += () => screens++;
        using var log = ConsoleLog.Capture();

        f.Social.ShowAchievements();
        f.Social.Unlock("a");
        f.Social.SetProgress("a", 10f);
        f.Social.SetLeaderboardScore("board", 5);
        f.Social.ShowLeaderboard("board");
        f.Social.ShowLeaderboard();
        f.Social.SaveToCloud(new Record());
        f.Social.LoadCloudData<Record>(_ => Assert.Fail("no call back before init"));
        f.Social.DeleteCloudData();
        // The frames give a wrongly queued operation time to call back or open a screen before the
        // asserts.
        f.Tick(3);

        // One error for each of the nine calls above, the two ShowLeaderboard overloads counted
        // separately.
        Assert.Equal(9, log.Errors.Count(e => e == "NativeSocial is not initialized"));
        // SaveToCloud writes its own information line even though the guard then stops it; the
        // other eight calls leave none.
        Assert.Equal(["NativeSocialManager. SaveToCloud"], log.Lines.Where(l => l.Level == LogLevel.Information).Select(l => l.Message));
        Assert.Equal(0, screens);
    }

    [Fact]
    public void A_failed_silent_sign_in_is_followed_by_one_interactive_one_and_the_next_sign_in_is_interactive()
    {
        using var f = new SocialFixture(silentFails: true);
        f.Init();
        var results = new List<bool>();
        f.Social.LoginService!.SingedInEvent += results.Add;
        var login = (AndroidLoginService)f.Social.LoginService;

        f.Social.PostStartGame();
        f.Tick(3);

        // The failed silent attempt raises no event of its own; listeners see just the final
        // result of the pair.
        Assert.Equal([true], results);
        Assert.False(login.UseSilentMode, "the run's later sign-ins go straight to the dialog");
        Assert.True(f.Social.IsSignedIn());
        Assert.True(f.Social.IsCloudDataLoaded, "a successful sign-in asks for the cloud data");

        f.Social.SignOut();
        f.Social.SignIn();
        // One frame is enough this time because no silent attempt has to fail first.
        f.Tick();
        Assert.Equal([true, true], results);
    }

    [Theory]
    [InlineData(PlatformKind.Android)]
    [InlineData(PlatformKind.Ios)]
    public void Sign_in_twice_in_a_row_is_refused_once_and_the_running_attempt_completes(PlatformKind platform)
    {
        using var f = new SocialFixture(platform);
        f.Init();
        var results = new List<bool>();
        f.Social.LoginService!.SingedInEvent += results.Add;
        using var log = ConsoleLog.Capture();

        f.Social.SignIn();
        f.Social.SignIn();
        // The refused call must not queue a second attempt; the extra frame would reveal its
        // result as a second entry.
        f.Tick(2);

        Assert.Single(log.Errors, e => e == "SignIn already in progress");
        Assert.Equal([true], results);
        Assert.Contains("OnSignedIn. Result: True", log.Messages);
    }

    [Fact]
    public void Both_attempts_failing_raise_one_failed_result_and_ask_for_no_cloud_data()
    {
        using var f = new SocialFixture(silentFails: true, interactiveFails: true);
        f.Init();
        var results = new List<bool>();
        f.Social.LoginService!.SingedInEvent += results.Add;
        using var log = ConsoleLog.Capture();

        f.Social.PostStartGame();
        f.Tick(3);

        Assert.Equal([false], results);
        Assert.Contains("OnSignedIn. Result: False", log.Messages);
        Assert.DoesNotContain("AndroidCloudService. RequestCloudData", log.Messages);
        Assert.False(f.Social.IsCloudDataLoaded);
    }

    [Fact]
    public void Cloud_operations_before_the_data_is_available_never_call_back()
    {
        // The test asks for no sign-in, and with both modes failing none could succeed, so the
        // cloud data stays unavailable.
        using var f = new SocialFixture(silentFails: true, interactiveFails: true);
        f.Init();
        using var log = ConsoleLog.Capture();

        f.Social.LoadCloudData<Record>(_ => Assert.Fail("no call back before the cloud data is available"));
        f.Social.SaveToCloud(new Record());
        f.Social.DeleteCloudData();
        f.Tick(3);

        // The three calls are not logged alike: two report an error, while the same text also
        // appears at information level.
        Assert.Equal(["Cloud data not loaded", "Cloud data not loaded"], log.Errors);
        Assert.Contains(log.Lines, l => l is { Level: LogLevel.Information, Message: "Cloud data not loaded" });
    }

    [Fact]
    public void On_a_desktop_platform_the_dummy_services_sign_in_at_once_and_cloud_saves_stop_at_not_loaded()
    {
        using var f = new SocialFixture(PlatformKind.Other);
        // Capture starts before Init because the expected list includes the lines that Init
        // writes.
        using var log = ConsoleLog.Capture();
        f.Init();

        f.Social.PostStartGame();
        f.Social.SetLeaderboardScore("L", 1234);
        f.Social.SaveToCloud(new Record());

        // No Tick is needed, as the dummy services answer within the call. The list is compared
        // whole, so it also fixes the order: the cloud load follows the sign-in result, and the
        // save's refusal comes last.
        Assert.Equal(
            [
                "DummyLoginService. Initialize. useCloudSaves: 'True'",
                "DummyCloudService. Initialize",
                "DummyLoginService. SignIn",
                "OnSignedIn. Result: True",
                "DummyCloudService. LoadCloudData",
                "DummyLeaderboardService. SetLeaderboardScore 'L' to 1234",
                "NativeSocialManager. SaveToCloud",
                "Cloud data not loaded",
            ],
            log.Messages);
        Assert.Equal(["Cloud data not loaded"], log.Errors);
        Assert.False(f.Social.IsCloudDataLoaded);
    }

    [Fact]
    public void An_empty_leaderboard_id_reports_nothing_and_shows_the_list_of_every_board()
    {
        using var f = new SocialFixture();
        f.Init();
        f.Social.SignIn();
        f.Tick();
        var requested = new List<string?>();
        f.Services.LeaderboardScreenRequested += requested.Add;
        using var log = ConsoleLog.Capture();

        f.Social.SetLeaderboardScore("", 50);
        f.Social.ShowLeaderboard("");
        f.Social.ShowLeaderboard("board");
        f.Tick();

        Assert.Equal(["leaderboardId is empty"], log.Errors);
        Assert.Empty(f.Services.Leaderboards.LeaderboardIds());
        // An empty id is turned into null, which requests the list of all boards; a real id is
        // passed on unchanged.
        Assert.Equal([null, "board"], requested);
    }

    [Fact]
    public void On_an_iphone_only_the_screen_of_every_board_opens_and_scores_reach_the_board()
    {
        using var f = new SocialFixture(PlatformKind.Ios);
        f.Init();
        f.Social.SignIn();
        f.Tick();
        var requested = new List<string?>();
        f.Services.LeaderboardScreenRequested += requested.Add;

        f.Social.ShowLeaderboard("board");
        f.Social.ShowLeaderboard();
        f.Social.SetLeaderboardScore("board", 77);
        f.Tick();

        // Two calls yield a single request, and it carries null: asking for "board" by id opens no
        // screen of its own.
        Assert.Equal([null], requested);
        Assert.Equal([77L], f.Services.Leaderboards.LoadScores("board").Select(e => e.Score));
    }

    [Fact]
    public void Unlock_and_progress_100_send_the_same_report()
    {
        using var f = new SocialFixture();
        f.Init();
        f.Social.SignIn();
        f.Tick();

        f.Social.Unlock("first");
        f.Social.SetProgress("second", 100f);
        f.Social.SetProgress("third", 30f);
        f.Tick();

        // Unlock("first") arrives as 100 percent, just like SetProgress with 100f, while 30f
        // passes through unscaled. These whole numbers convert from float to double exactly, so
        // plain equality works.
        Assert.Equal([("first", 100.0), ("second", 100.0), ("third", 30.0)], f.Services.Achievements.Load().Select(a => (a.Id, a.Percent)));
    }

    [Fact]
    public void A_second_facade_destroys_itself_and_the_first_stays_the_instance()
    {
        using var f = new SocialFixture();
        var second = f.Scene.CreateObject("Second").AddComponent<NativeSocialManager>();
        // Destruction takes effect at the end of a frame, so IsDestroyed is checked after one has
        // run.
        f.Tick();

        Assert.Same(f.Social, NativeSocialManager.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
    }
}
