/*
 * Drives TimeManager through real NTP exchanges with a local responder and through a fixed device
 * clock, to show which source answers and what gets logged. The constructor starts a responder
 * that sends ServerNow, and Manager() builds a manager whose server source points at it. A test
 * then alters the reply, the host or the network state, reads the time, and checks the value, the
 * source's name, the requests received and the log. The server and device times differ, so the
 * value alone shows who answered. The last tests cover source order, elapsed seconds and the frame
 * events.
 */
using System.Diagnostics;
using Cubefall.Engine;
using Nox.Game.Tests.Support;
using Nox.Game.TimeManagement;

namespace Nox.Game.Tests.TimeManagement;

/// <summary>
/// The time manager with the game's two sources, the NTP server (priority 10) and the device clock
/// (priority 0), against an NTP responder on 127.0.0.1 that the test starts.
/// </summary>
[Collection(OnlineServicesCollection.NAME)]
public sealed class TimeManagerTests : IDisposable
{
    /// <summary>
    /// Tests compare only this prefix where the text after it depends on the kind of failure.
    /// </summary>
    private const string SERVER_ERROR = "[TimeManager]. Time entity 'ServerTime'. Can't get UtcNow. Error: ";

    /// <summary>
    /// The 250 ms are a quarter of a second, exactly 2^30 of the 2^32 NTP fraction units, so the
    /// value can pass through a timestamp without rounding and be compared for equality. It lies 22
    /// days after BuildDay, inside the accepted range.
    /// </summary>
    private static readonly DateTime ServerNow = new(2026, 12, 23, 14, 0, 0, 250, DateTimeKind.Utc);
    private static readonly DateTime BuildDay = new(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTimeOffset DeviceNow = new(2026, 12, 23, 9, 30, 0, TimeSpan.Zero);

    private readonly NtpResponder _ntp;
    private readonly HeadlessHost _host = new() { Clock = new FixedClock(DeviceNow) };
    private readonly Scene _scene;
    private readonly RecordingLogger _logger = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the responder's request list, the
    /// scene and the log start fresh every time.
    /// </summary>
    public TimeManagerTests()
    {
        var (seconds, fraction) = NtpResponder.Timestamp(ServerNow);
        _ntp = new NtpResponder(_ => NtpResponder.ServerReply(seconds, fraction));
        _scene = new Scene { Host = _host };
    }

    /// <summary>
    /// The scene's objects go first, while the host and the responder they use still exist.
    /// </summary>
    public void Dispose()
    {
        _scene.DestroyAll();
        _host.Dispose();
        _ntp.Dispose();
    }

    /// <summary>
    /// Builds a manager that has been through Init. The object stays inactive until the sources
    /// have their priority, host, port and plausibility bound, and is activated just before Init.
    /// Without sources, Entities is left as the component created it.
    /// </summary>
    private TimeManager Manager(bool withSources = true)
    {
        var obj = _scene.CreateObject("TimeManager", active: false);
        var manager = obj.AddComponent<TimeManager>();
        if (withSources)
        {
            var server = obj.AddComponent<ServerTimeEntity>();
            server.Priority = 10;
            server.NtpHost = "127.0.0.1";
            server.NtpPort = _ntp.Port;
            server.EarliestPlausible = BuildDay;
            var system = obj.AddComponent<SystemTimeEntity>();
            system.Priority = 0;
            // The low priority is listed first on purpose: an answer from the server then proves
            // that priority decides, not list position.
            manager.Entities = [system, server];
        }

        obj.SetActive(true);
        manager.Init(_logger);
        return manager;
    }

    [Fact]
    public void A_valid_reply_gives_the_servers_time_and_names_the_server_source()
    {
        var manager = Manager();

        Assert.Equal(ServerNow, manager.UtcNow);
        Assert.Equal(DateTimeKind.Utc, manager.UtcNow.Kind);
        Assert.Equal("ServerTime", manager.CurrentEntityName);
        // UtcNow was read twice above, so only the first request is examined and their number is
        // left open.
        var request = _ntp.Requests[0];
        Assert.Equal(48, request.Length);
        // 0x1B is 00 011 011 in binary: leap indicator 0, version 3, mode 3 (client). The other 47
        // bytes must be zero.
        Assert.Equal(0x1B, request[0]);
        Assert.All(request[1..], b => Assert.Equal(0, b));
        Assert.True(_logger.Lines.Count == 0, _logger.Describe());
    }

    [Fact]
    public void A_silent_server_is_given_up_after_the_receive_time_out_and_the_device_clock_answers()
    {
        _ntp.Reply = _ => null;
        var manager = Manager();

        var watch = Stopwatch.StartNew();
        var now = manager.GetUtcNow();
        watch.Stop();

        Assert.Equal(DeviceNow.UtcDateTime, now);
        Assert.Equal("SystemTime", manager.CurrentEntityName);
        var error = Assert.Single(_logger.Errors);
        Assert.StartsWith(SERVER_ERROR, error, StringComparison.Ordinal);
        // The lower bound proves that the fallback came after a real wait and not from an
        // immediate socket error. The test therefore takes at least 1.8 seconds of real time.
        Assert.True(watch.Elapsed >= TimeSpan.FromSeconds(1.8), $"the receive waited for its time-out, not {watch.Elapsed}");
        Assert.Single(_ntp.Requests);
    }

    [Fact]
    public void Without_a_network_the_server_is_not_asked_and_the_device_clock_answers_without_an_error()
    {
        _host.NetworkReachable = false;
        var manager = Manager();

        Assert.Equal(DeviceNow.UtcDateTime, manager.UtcNow);
        Assert.Equal("SystemTime", manager.CurrentEntityName);
        Assert.True(_logger.Lines.Count == 0, _logger.Describe());
        Assert.Empty(_ntp.Requests);
    }

    /// <summary>
    /// Each row is a label, used only in the failure message, and the packet to send. The 367 days
    /// exceed a year even when it has 366 days. The 1900 row holds 86,400 seconds, which is below
    /// 2^31, so it is read as 8 February 2036 and falls beyond the year allowed after BuildDay.
    /// </summary>
    public static TheoryData<string, byte[]> RefusedReplies => new()
    {
        { "short", NtpResponder.ServerReply(3_913_056_000, 0, length: 20) },
        { "client mode", NtpResponder.ServerReply(3_913_056_000, 0, mode: 3) },
        { "kiss-of-death", NtpResponder.ServerReply(0, 0, stratum: 0) },
        { "unsynchronised", NtpResponder.ServerReply(3_913_056_000, 0, stratum: 16) },
        { "no transmit time", NtpResponder.ServerReply(0, 0) },
        { "leap indicator 3", Unsynchronised(ServerReplyAt(ServerNow)) },
        { "before the build date", ServerReplyAt(BuildDay.AddMinutes(-1)) },
        { "more than a year after the build date", ServerReplyAt(BuildDay.AddDays(367)) },
        { "1900, read from a zeroed era", ServerReplyAt(new DateTime(1900, 1, 2, 0, 0, 0, DateTimeKind.Utc)) },
    };

    private static byte[] ServerReplyAt(DateTime utc)
    {
        var (seconds, fraction) = NtpResponder.Timestamp(utc);
        return NtpResponder.ServerReply(seconds, fraction);
    }

    /// <summary>
    /// Sets the top two bits of the first byte, the leap indicator, to 3 and keeps the version and
    /// mode bits; 0x24 would become 0xE4. It changes the array it is given, so pass a packet that
    /// nothing else uses.
    /// </summary>
    private static byte[] Unsynchronised(byte[] reply)
    {
        reply[0] |= 0xC0;
        return reply;
    }

    [Theory]
    [MemberData(nameof(RefusedReplies))]
    public void A_reply_that_is_no_servers_time_fails_the_server_source_and_the_device_clock_answers(string kind, byte[] reply)
    {
        _ntp.Reply = _ => reply;
        var manager = Manager();

        Assert.Equal(DeviceNow.UtcDateTime, manager.UtcNow);
        Assert.Equal("SystemTime", manager.CurrentEntityName);
        // The count is tested first, so Single() runs only when there is exactly one error and
        // cannot throw in place of the descriptive failure.
        Assert.True(_logger.Errors.Count() == 1 && _logger.Errors.Single().StartsWith(SERVER_ERROR, StringComparison.Ordinal), kind + ": " + _logger.Describe());
    }

    [Fact]
    public void A_server_with_an_unsynchronised_clock_is_refused_and_the_next_server_answers()
    {
        // 40 days after ServerNow is still within a year of BuildDay, so the leap indicator is
        // what must get this reply refused. The distance would also expose the wrong time if it
        // were accepted.
        var first = new NtpResponder(_ => Unsynchronised(ServerReplyAt(ServerNow.AddDays(40))));
        try
        {
            var manager = Manager();
            var obj = manager.SceneObject;
            var refusing = obj.AddComponent<ServerTimeEntity>();
            refusing.Priority = 20;
            refusing.NtpHost = "127.0.0.1";
            refusing.NtpPort = first.Port;
            refusing.EarliestPlausible = BuildDay;
            manager.Entities = [.. manager.Entities, refusing];
            // Init runs again after Entities is replaced, so that the manager takes in the added
            // source. With priority 20 it comes before the server at 10, although it is last in
            // the list.
            manager.Init(_logger);

            Assert.Equal(ServerNow, manager.UtcNow);
            Assert.Equal("ServerTime", manager.CurrentEntityName);
            // Both server sources report the name "ServerTime", so the time and these request
            // counts are what prove that the first was asked and the second answered.
            Assert.Single(first.Requests);
            Assert.Single(_ntp.Requests);
            Assert.Contains("leap indicator 3", Assert.Single(_logger.Errors), StringComparison.Ordinal);
        }
        finally
        {
            // Dispose() knows only _ntp, so this extra responder has to be released here, even
            // when an assertion fails.
            first.Dispose();
        }
    }

    [Fact]
    public void An_empty_host_or_one_the_socket_cannot_reach_leaves_the_answer_to_the_device_clock()
    {
        var manager = Manager();
        var server = manager.SceneObject.GetComponent<ServerTimeEntity>()!;

        // The host changes after Init and no second Init follows, so the source has to read
        // NtpHost anew for each request.
        server.NtpHost = "";
        Assert.Equal(DeviceNow.UtcDateTime, manager.UtcNow);
        Assert.True(_logger.Lines.Count == 0, "an empty host switches the server source off: " + _logger.Describe());

        // The exchange runs over IPv4; an address of another family is an error, not a look-up.
        server.NtpHost = "::1";
        Assert.Equal(DeviceNow.UtcDateTime, manager.UtcNow);
        Assert.StartsWith(SERVER_ERROR + "The NTP host ::1 is not an IPv4 address.", Assert.Single(_logger.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_sources_nothing_answers_and_the_current_time_is_the_device_clock()
    {
        var manager = Manager(withSources: false);

        // TryGetUtcNow reports the lack of an answer, while UtcNow falls back to the host's clock.
        // The name stays empty, which tells this fallback apart from an answer by
        // SystemTimeEntity.
        Assert.False(manager.TryGetUtcNow(out var none));
        Assert.Equal(DateTime.MinValue, none);
        Assert.Equal(DeviceNow.UtcDateTime, manager.UtcNow);
        Assert.Equal("", manager.CurrentEntityName);
    }

    [Fact]
    public void Sources_are_asked_by_priority_and_equal_priorities_keep_their_configured_order()
    {
        var obj = _scene.CreateObject("TimeManager");
        var first = obj.AddComponent<NamedSource>();
        first.Label = "first";
        var second = obj.AddComponent<NamedSource>();
        second.Label = "second";
        var high = obj.AddComponent<NamedSource>();
        high.Label = "high";
        high.Priority = 5;
        // The highest priority is asked first but declines, so the manager must go on to the next
        // source. "first" then answers, and "second", of equal priority, must not be asked at all.
        high.Answers = false;
        var manager = obj.AddComponent<TimeManager>();
        manager.Entities = [first, second, high];
        manager.Init(_logger);

        Assert.True(manager.TryGetUtcNow(out _));
        Assert.Equal("first", manager.CurrentEntityName);
        Assert.Equal(1, high.Asked);
        Assert.Equal(0, second.Asked);
    }

    /// <summary>
    /// A source that always claims to be able to answer, so the outcome rests on Answers alone.
    /// Asked counts the attempts, including those that return false.
    /// </summary>
    private sealed class NamedSource : TimeEntity
    {
        public string Label = "";
        public bool Answers = true;
        public int Asked;

        public override string EntityName() => Label;

        public override bool CanGetUtcNow() => true;

        public override bool TryGetUtcNow(out DateTime utcNow)
        {
            Asked++;
            utcNow = DeviceNow.UtcDateTime;
            return Answers;
        }
    }

    [Fact]
    public void The_seconds_since_a_later_stored_moment_are_negative_and_both_lines_are_logged()
    {
        _host.NetworkReachable = false;
        var manager = Manager();
        // The stored moment lies 90 seconds ahead of the fixed clock, so now minus stored is
        // exactly -90. With the network off, the server's time cannot interfere.
        var stored = TimeManager.ToUnixSeconds(DeviceNow.UtcDateTime) + 90;

        Assert.Equal(-90f, manager.CalculateDeltaGameOffSeconds(stored));
        Assert.Equal(
            ["[TimeManager]. Now time 'SystemTime': Wednesday, 23 December 2026 09:30:00", "[TimeManager]. Delta seconds: -90"],
            _logger.Infos);
        Assert.Equal(23, manager.GetCurrentDay());
        Assert.Equal(TimeManager.ToUnixSeconds(DeviceNow.UtcDateTime), manager.GetTimeSeconds());
    }

    [Theory]
    [InlineData(1970, 1, 1, 0d)]
    [InlineData(1970, 1, 2, 86400d)]
    public void Unix_seconds_count_from_1970(int year, int month, int day, double expected) =>
        Assert.Equal(expected, TimeManager.ToUnixSeconds(new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Utc)));

    [Fact]
    public void Frames_of_three_tenths_of_a_second_raise_the_per_second_event_on_frames_1_5_9_and_every_frame_event_always()
    {
        var manager = Manager(withSources: false);
        var perSecond = new List<int>();
        var everyFrame = 0;
        // Declared outside the loop because the per-second handler captures it and records the
        // frame being ticked.
        var frame = 0;
        manager.PerSecUpdateEvent += () => perSecond.Add(frame);
        manager.UpdateEvent += () => everyFrame++;

        for (frame = 1; frame <= 10; frame++)
        {
            _scene.Tick(0.3f);
        }

        // The first frame raises the event at once. Three more frames add only 0.9 s and the
        // fourth reaches 1.2 s, hence frame 5. The surplus 0.2 s is dropped: carried over, it
        // would bring the next event on frame 8 (0.2 + 0.9 = 1.1), not 9.
        Assert.Equal([1, 5, 9], perSecond);
        Assert.Equal(10, everyFrame);
    }
}
