using System.Text;

namespace Cubefall.Engine.Tests.Social;

/// <summary>A settable clock for the client's dates.</summary>
public sealed class StepClock(DateTimeOffset start) : TimeProvider
{
    /// <summary>
    /// Time stands still until a test sets this, so dates written by a client can be compared for
    /// exact equality.
    /// </summary>
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// xUnit creates a new instance for each test case, so every case has its own folder, clock and
/// list of clients, and Dispose runs after it.
/// </summary>
public sealed class LocalGameServicesTests : IDisposable
{
    private readonly string _cloud = Directory.CreateTempSubdirectory("cubefall-cloud-").FullName;
    private readonly StepClock _clock = new(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
    private readonly List<LocalGameServices> _clients = [];

    public void Dispose()
    {
        // Clients go first, because their workers use files in the folder that is deleted next.
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        Directory.Delete(_cloud, recursive: true);
    }

    /// <summary>A device of the player: its own client over the shared cloud folder.</summary>
    private LocalGameServices Device(bool silentFails = false, bool interactiveFails = false, string name = "Ada")
    {
        var client = new LocalGameServices(new LocalGameServicesSettings
        {
            CloudFolder = _cloud,
            PlayerName = name,
            SilentSignInFails = silentFails,
            InteractiveSignInFails = interactiveFails,
        }, _clock);
        // Clients are remembered here so that Dispose can end them; a test that disposes one
        // itself also takes it off this list.
        _clients.Add(client);
        return client;
    }

    /// <summary>
    /// Signs in silently and lets the client settle, which finishes the request and delivers its
    /// answer. It needs a client whose silent sign-in is not set to fail, otherwise the assertion
    /// stops the test here.
    /// </summary>
    private static LocalGameServices SignedIn(LocalGameServices client)
    {
        client.Authenticate(silent: true, _ => { });
        client.Settle();
        Assert.True(client.IsAuthenticated);
        return client;
    }

    /// <summary>
    /// Runs one request to its end and returns its answer. The start action receives the callback
    /// to pass on. The flag is checked after the call, after the worker has finished and after
    /// delivery, so an answer that comes too early, on the wrong thread or not at all fails with
    /// its own message. Call it from the thread that may deliver callbacks.
    /// </summary>
    private static T Await<T>(LocalGameServices client, Action<Action<T>> start)
    {
        var done = false;
        T result = default!;
        start(r =>
        {
            result = r;
            done = true;
        });
        Assert.False(done, "a result is handed back in a later frame, never during the call");
        Assert.True(client.WaitForWork(TimeSpan.FromSeconds(10)), "the worker should finish the request");
        Assert.False(done, "a result is handed back on the thread that delivers, never on the worker");
        client.DeliverCallbacks();
        Assert.True(done, "the result should arrive with the next delivery");
        return result;
    }

    /// <summary>
    /// Joins the two callback arguments into one tuple so that Await can return them. Opening has
    /// an effect of its own: it creates a saved game that does not exist yet and resolves a pending
    /// conflict in favour of the longest played time.
    /// </summary>
    private static (SavedGameRequestStatus Status, SavedGameMetadata? Meta) Open(LocalGameServices client) =>
        Await<(SavedGameRequestStatus, SavedGameMetadata?)>(client, cb =>
            client.SavedGames.OpenWithAutomaticConflictResolution("cloudSaveData", DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime, (s, m) => cb((s, m))));

    /// <summary>
    /// The metadata comes from an earlier Open and ties the commit to the version seen then; two
    /// commits on the same version make a conflict. This overload sets the played time and leaves
    /// SecondsPlayed unset.
    /// </summary>
    private static SavedGameRequestStatus Commit(LocalGameServices client, SavedGameMetadata meta, int playedSeconds, string text) =>
        Await<SavedGameRequestStatus>(client, cb =>
            client.SavedGames.CommitUpdate(meta, new SavedGameMetadataUpdate(TimeSpan.FromSeconds(playedSeconds), "Saved game at now"), Encoding.UTF8.GetBytes(text), (s, _) => cb(s)));

    private static SavedGameRequestStatus Commit(LocalGameServices client, SavedGameMetadata meta, SavedGameMetadataUpdate update, string text) =>
        Await<SavedGameRequestStatus>(client, cb =>
            client.SavedGames.CommitUpdate(meta, update, Encoding.UTF8.GetBytes(text), (s, _) => cb(s)));

    /// <summary>
    /// Opens the saved game before reading, so a pending conflict is resolved first and the text
    /// returned is that of the side that was kept.
    /// </summary>
    private static string Read(LocalGameServices client)
    {
        var (_, meta) = Open(client);
        var (status, bytes) = Await<(SavedGameRequestStatus, byte[]?)>(client, cb => client.SavedGames.ReadBinaryData(meta!, (s, b) => cb((s, b))));
        Assert.Equal(SavedGameRequestStatus.Success, status);
        return Encoding.UTF8.GetString(bytes!);
    }

    /// <summary>
    /// Each row gives the two failure settings and then the two expected answers. In the second row
    /// the silent attempt fails and the interactive one succeeds, so the client ends up signed in;
    /// in the third both fail and it stays signed out.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, false)]
    public void Sign_in_succeeds_or_fails_as_the_settings_say_and_answers_in_a_later_frame(bool silentFails, bool interactiveFails, bool silentResult, bool interactiveResult)
    {
        var client = Device(silentFails, interactiveFails);

        Assert.Equal(silentResult, Await<bool>(client, cb => client.Authenticate(silent: true, cb)));
        Assert.Equal(interactiveResult, Await<bool>(client, cb => client.Authenticate(silent: false, cb)));
        Assert.Equal(silentResult || interactiveResult, client.IsAuthenticated);
    }

    /// <summary>Keeps the error lines that mention <paramref name="folder"/>, from any thread.</summary>
    private sealed class FolderErrors(string folder) : ILogSink
    {
        /// <summary>
        /// Lines may be written by a client's worker while the test reads them, so the list is
        /// touched only under its own lock.
        /// </summary>
        private readonly List<string> _lines = [];

        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (_lines)
                {
                    // Hands out a copy, so the caller can go through it after the lock is
                    // released.
                    return [.. _lines];
                }
            }
        }

        public void Write(in LogLine line)
        {
            // The log is shared by everything in the process. The folder's name is unique to the
            // test, so matching on it keeps out errors from tests that run at the same time.
            if (line.Level == LogLevel.Error && line.Message.Contains(folder, StringComparison.Ordinal))
            {
                lock (_lines)
                {
                    _lines.Add(line.Message);
                }
            }
        }
    }

    /// <summary>A folder on a tiny file system of its own, filled to the last byte (needs the right to mount; null without it).</summary>
    private static string? FullDisk()
    {
        var folder = Directory.CreateTempSubdirectory("cubefall-fulldisk-").FullName;
        using (var mount = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", folder]) { RedirectStandardError = true })!)
        {
            mount.WaitForExit();
            // Without the right to mount, the command ends with a nonzero code; the still empty
            // folder is removed and null tells the caller to skip its check.
            if (mount.ExitCode != 0)
            {
                Directory.Delete(folder);
                return null;
            }
        }

        try
        {
            using var filler = new FileStream(Path.Combine(folder, "filler"), FileMode.Create);
            var block = new byte[4096];
            // The loop has no other exit than the exception. 64 KiB hold at most 16 blocks of 4096
            // bytes, so it ends after a few rounds. Flushing each block to disk makes the shortage
            // show up here and not stay hidden in the stream's buffer.
            while (true)
            {
                filler.Write(block);
                filler.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
            // Full.
        }

        return folder;
    }

    /// <summary>
    /// The file system has to be unmounted before the folder can go, since a mount point in use
    /// cannot be deleted. Its contents vanish with the mount.
    /// </summary>
    private static void Unmount(string folder)
    {
        using (var umount = System.Diagnostics.Process.Start("umount", [folder]))
        {
            umount.WaitForExit();
        }

        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_failed_write_of_the_account_names_the_write_and_its_file_not_a_read()
    {
        // Where the account file belongs there is a folder, so its write cannot replace it.
        Directory.CreateDirectory(Path.Combine(_cloud, "player.json"));
        var errors = new FolderErrors(_cloud);
        // The sink is added to a log shared by the whole process, so the finally block takes it
        // off again even when an assertion fails.
        ConsoleLog.AddSink(errors);
        try
        {
            var client = Device();
            Assert.False(Await<bool>(client, done => client.Authenticate(silent: true, done)));
        }
        finally
        {
            ConsoleLog.RemoveSink(errors);
        }

        var line = Assert.Single(errors.Lines);
        // The temporary file's name starts with the account file's name and a dot, and the rest
        // varies, so only this beginning of the line is compared. The next assertion checks the
        // rename target.
        Assert.StartsWith("[GameServices] The player's account could not be written: Failed renaming the temporary file " + Path.Combine(_cloud, "player.json."), line, StringComparison.Ordinal);
        Assert.Contains(" over " + Path.Combine(_cloud, "player.json") + ": ", line, StringComparison.Ordinal);
        // Apart from the lock file, only the blocking folder is left, which shows that the
        // temporary file was removed after the failed rename.
        Assert.Equal(["player.json"], Directory.GetFileSystemEntries(_cloud).Select(Path.GetFileName).Where(n => n != ".lock"));
    }

    [Fact]
    public void On_a_full_disk_the_account_line_names_the_temporary_file_whose_write_failed()
    {
        var disk = FullDisk();
        if (disk is null)
        {
            // Mounting a small file system needs root; the test above covers the same line without it.
            return;
        }

        var errors = new FolderErrors(disk);
        ConsoleLog.AddSink(errors);
        try
        {
            var client = new LocalGameServices(new LocalGameServicesSettings { CloudFolder = disk, PlayerName = "Ada" }, _clock);
            _clients.Add(client);
            Assert.False(Await<bool>(client, done => client.Authenticate(silent: true, done)));
            // The client must be finished before the finally block unmounts the disk, because open
            // files would keep it busy. Taking it off the list keeps Dispose from ending it a
            // second time.
            client.Dispose();
            _clients.Remove(client);
        }
        finally
        {
            ConsoleLog.RemoveSink(errors);
            Unmount(disk);
        }

        var line = Assert.Single(errors.Lines);
        Assert.StartsWith("[GameServices] The player's account could not be written: Failed writing the temporary file " + Path.Combine(disk, "player.json."), line, StringComparison.Ordinal);
        // The system's message can be followed by " : " and a path. Cutting the line there leaves
        // the part that must end with the reason for the failure.
        Assert.EndsWith(" for " + Path.Combine(disk, "player.json") + ": No space left on device", line.Split(" : ")[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The first sign-in writes the account into the folder and the second finds it there, so the
    /// second device takes over the id and the name Ada, whatever name its own settings give.
    /// </summary>
    [Fact]
    public void Two_devices_sharing_the_folder_are_one_player()
    {
        var a = SignedIn(Device(name: "Ada"));
        var b = SignedIn(Device(name: "Someone else"));

        Assert.Equal(a.PlayerId, b.PlayerId);
        Assert.Equal("Ada", b.PlayerName);
    }

    /// <summary>
    /// Each refusal has its own status: no player gives AuthenticationError, saved games switched
    /// off give InternalError, and a name that leads out of the folder gives BadInputError.
    /// </summary>
    [Fact]
    public void Saved_games_need_a_signed_in_player_and_saved_games_switched_on()
    {
        var client = Device();
        Assert.Equal(SavedGameRequestStatus.AuthenticationError, Open(client).Status);

        SignedIn(client);
        client.Configure(enableSavedGames: false);
        Assert.Equal(SavedGameRequestStatus.InternalError, Open(client).Status);

        client.Configure(enableSavedGames: true);
        var unsafeName = Await<SavedGameRequestStatus>(client, cb =>
            client.SavedGames.OpenWithAutomaticConflictResolution("../outside", DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime, (s, _) => cb(s)));
        Assert.Equal(SavedGameRequestStatus.BadInputError, unsafeName);
        // Saves lie in a subfolder of the cloud folder, so "../outside" would land right here if
        // the name were used as a path.
        Assert.False(File.Exists(Path.Combine(_cloud, "outside.json")));
    }

    [Fact]
    public void A_saved_game_opened_for_the_first_time_exists_and_holds_no_bytes()
    {
        var client = SignedIn(Device());

        var (status, meta) = Open(client);

        Assert.Equal(SavedGameRequestStatus.Success, status);
        Assert.Equal("cloudSaveData", meta!.Filename);
        Assert.Equal("", Read(client));
    }

    [Fact]
    public void What_one_device_commits_the_other_reads_with_its_played_time_and_description()
    {
        var a = SignedIn(Device());
        var b = SignedIn(Device());

        var (_, meta) = Open(a);
        Assert.Equal(SavedGameRequestStatus.Success, Commit(a, meta!, 1000, "from a"));

        Assert.Equal("from a", Read(b));
        // Opened again to get the metadata, which Read does not return. The clock has not moved
        // since the commit, so the timestamp matches exactly.
        var (_, seen) = Open(b);
        Assert.Equal(TimeSpan.FromSeconds(1000), seen!.TotalTimePlayed);
        Assert.Equal("Saved game at now", seen.Description);
        Assert.Equal(_clock.Now, seen.LastModifiedTimestamp);
    }

    [Theory]
    [InlineData(1000, 2000, "from b")]
    [InlineData(2000, 1000, "from a")]
    public void Commits_on_one_version_from_two_devices_are_resolved_at_the_next_open_by_the_longest_played_time(int playedA, int playedB, string kept)
    {
        var a = SignedIn(Device());
        var b = SignedIn(Device());
        // Both devices open before either commits, so both hold metadata of the same version. If b
        // opened after a's commit, its own commit would simply follow on and there would be no
        // conflict.
        var (_, metaA) = Open(a);
        var (_, metaB) = Open(b);

        Commit(a, metaA!, playedA, "from a");
        Commit(b, metaB!, playedB, "from b");

        Assert.True(File.Exists(Path.Combine(_cloud, "saves", "cloudSaveData.conflict.json")), "the second commit is a conflict");
        // The first Read opens the saved game and thereby settles the conflict; the second shows
        // that the other device sees the same result.
        Assert.Equal(kept, Read(a));
        Assert.Equal(kept, Read(b));
        Assert.False(File.Exists(Path.Combine(_cloud, "saves", "cloudSaveData.conflict.json")), "the open resolved it");
    }

    /// <summary>
    /// In the first row a has the higher played time, 2000 against 1000, but only 10 seconds played
    /// against 50, so b is kept. The second row is the reverse. In the third both values are equal
    /// and the later commit, b, is kept.
    /// </summary>
    [Theory]
    [InlineData(2000, 10, 1000, 50, "from b")]
    [InlineData(1000, 50, 2000, 10, "from a")]
    [InlineData(1000, 30, 1000, 30, "from b")]
    public void Commits_that_carry_the_seconds_played_are_resolved_by_those_and_a_tie_keeps_the_later_one(int timeA, int secondsA, int timeB, int secondsB, string kept)
    {
        var a = SignedIn(Device());
        var b = SignedIn(Device());
        var (_, metaA) = Open(a);
        var (_, metaB) = Open(b);

        // The played time is the time of the write; the seconds played decide.
        Commit(a, metaA!, new SavedGameMetadataUpdate(TimeSpan.FromSeconds(timeA), "a") { SecondsPlayed = secondsA }, "from a");
        Commit(b, metaB!, new SavedGameMetadataUpdate(TimeSpan.FromSeconds(timeB), "b") { SecondsPlayed = secondsB }, "from b");

        Assert.Equal(kept, Read(a));
        var (_, meta) = Open(a);
        // The metadata must come from the same side as the bytes. In the tie row both times are
        // 1000, so there this check cannot tell the sides apart.
        Assert.Equal(TimeSpan.FromSeconds(kept == "from a" ? timeA : timeB), meta!.TotalTimePlayed);
    }

    [Fact]
    public void A_leaderboard_keeps_each_player_s_best_and_lists_the_best_first()
    {
        var client = SignedIn(Device());
        client.Leaderboards.AddEntry("board", new LeaderboardEntry("rival", "Rival", 500, _clock.Now.AddDays(-3)));

        Assert.True(Await<bool>(client, cb => client.Leaderboards.ReportScore(300, "board", cb)));
        Assert.True(Await<bool>(client, cb => client.Leaderboards.ReportScore(200, "board", cb)));
        // The clock moves on a day before the best score, so the entry's date shows whether it
        // belongs to the 700 or to the earlier 300. The 200 in between is accepted but does not
        // lower the best.
        _clock.Now = _clock.Now.AddDays(1);
        Assert.True(Await<bool>(client, cb => client.Leaderboards.ReportScore(700, "board", cb)));

        var entries = client.Leaderboards.LoadScores("board");
        Assert.Equal([("Ada", 700L), ("Rival", 500L)], entries.Select(e => (e.PlayerName, e.Score)));
        Assert.Equal(_clock.Now, entries[0].Date);
    }

    /// <summary>
    /// A refused report still answers, with false, through the normal delivery. The screen calls
    /// have no callback, so counting their events shows that neither asked for a screen.
    /// </summary>
    [Fact]
    public void Reports_and_screens_are_refused_while_signed_out()
    {
        var client = Device();
        var screens = 0;
        client.LeaderboardScreenRequested += _ => screens++;
        client.AchievementsScreenRequested += () => screens++;

        Assert.False(Await<bool>(client, cb => client.Leaderboards.ReportScore(300, "board", cb)));
        Assert.False(Await<bool>(client, cb => client.Achievements.ReportProgress("first", 100, cb)));
        client.ShowLeaderboardUI("board");
        client.ShowAchievementsUI();

        Assert.Empty(client.Leaderboards.LoadScores("board"));
        Assert.Equal(0, screens);
    }

    [Fact]
    public void Achievement_progress_only_grows_and_100_unlocks()
    {
        var client = SignedIn(Device());

        Await<bool>(client, cb => client.Achievements.ReportProgress("merge", 40, cb));
        Await<bool>(client, cb => client.Achievements.ReportProgress("merge", 20, cb));
        Await<bool>(client, cb => client.Achievements.ReportProgress("first", 100, cb));

        // The report of 20 after 40 leaves 40 in place. The list starts with the unlocked
        // achievement although it was reported last.
        Assert.Equal([("first", 100.0, true), ("merge", 40.0, false)], client.Achievements.Load().Select(a => (a.Id, a.Percent, a.IsUnlocked)));
    }

    [Fact]
    public async Task Writers_in_parallel_on_separate_clients_lose_no_update_and_never_tear_a_file()
    {
        const int WRITERS = 6;
        const int REPORTS = 25;
        var writers = Enumerable.Range(0, WRITERS).Select(_ => SignedIn(Device())).ToList();
        // A separate client that wrote nothing itself, so its count comes from what reached the
        // folder. It is not signed in, which loading scores does not require.
        var reader = Device();

        var torn = 0;
        using var stop = new CancellationTokenSource();
        // Parses the board's file over and over while the writers work. A file seen half written
        // would fail to parse and is counted; an IOException means only that the file could not be
        // read at that moment and is passed over.
        var watching = Task.Run(() =>
        {
            var file = Path.Combine(_cloud, "leaderboards", "board.json");
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    if (File.Exists(file))
                    {
                        System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file)).Dispose();
                    }
                }
                catch (System.Text.Json.JsonException)
                {
                    Interlocked.Increment(ref torn);
                }
                catch (IOException)
                {
                    // The file was being renamed over at that moment.
                }
            }
        });

        Parallel.For(0, WRITERS, w =>
        {
            for (var i = 1; i <= REPORTS; i++)
            {
                // Every report has its own player id, so no entry replaces another and all 6 x 25
                // = 150 must remain. Writer 2's third report, for example, is p2-3 with score
                // 2003. A lost update would show as a lower count.
                writers[w].Leaderboards.AddEntry("board", new LeaderboardEntry("p" + w + "-" + i, "P", (w * 1000) + i, _clock.Now));
            }
        });
        stop.Cancel();
        // The counter is read only after the watcher has ended, so no late increment is missed.
        await watching;

        Assert.Equal(WRITERS * REPORTS, reader.Leaderboards.LoadScores("board").Count);
        Assert.Equal(0, torn);
        Assert.Empty(Directory.GetFiles(Path.Combine(_cloud, "leaderboards"), "*.tmp"));
    }

    [Fact]
    public void A_listener_gets_the_initial_sync_and_later_the_changes_another_device_makes()
    {
        var a = Device();
        var b = Device();
        b.KeyValueStore.SetString("CloudSaveKey", "first");
        var messages = new List<string>();

        // Registering answers with the values already in the store. A message holds the kind of
        // change, a bar, then the key and its value joined by a dot.
        a.KeyValueStore.RegisterListener("Listener", messages.Add);
        a.Settle();
        Assert.Equal(["InitialSyncChange|CloudSaveKey.first"], messages);

        // The device's own write is no external change.
        a.KeyValueStore.SetString("Other", "mine");
        a.KeyValueStore.CheckForExternalChanges();
        Assert.Single(messages);

        b.KeyValueStore.SetString("CloudSaveKey", "second");
        var deadline = Environment.TickCount64 + 10_000;
        // Nothing here asks for a check, so the client has to notice the other device's write
        // itself. The loop delivers callbacks until the message arrives or ten seconds have
        // passed, and the assertion below then reports a missing one.
        while (messages.Count < 2 && Environment.TickCount64 < deadline)
        {
            a.DeliverCallbacks();
            Thread.Sleep(10);
        }

        Assert.Equal("ServerChange|CloudSaveKey.second", messages.Last());
        Assert.Equal("second", a.KeyValueStore.GetString("CloudSaveKey"));
        Assert.True(a.KeyValueStore.Remove("CloudSaveKey"));
        // A key that is gone reads as an empty string, on the other device too.
        Assert.Equal("", b.KeyValueStore.GetString("CloudSaveKey"));
    }
}
