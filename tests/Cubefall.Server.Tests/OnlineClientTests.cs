/*
 * Runs the game's online client against a real server and checks both its return values and the
 * files it leaves on disk. Each test starts a RunningServer with ScriptedReplays as its rules and
 * builds OnlineGameServices over a data folder below the test's own temporary folder. Two clients
 * over one data folder act as one device started twice, while copying account.json into another
 * folder makes a second device of the same player. The HttpClient is shared by the clients of a
 * test, and Dispose releases it together with the folder.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Cubefall.Engine;

namespace Cubefall.Server.Tests;

/// <summary>The game's online client against a real server: its account, its queue of results, its saves.</summary>
public sealed class OnlineClientTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cubefall-online-client-").FullName;
    private readonly HttpClient _http = new();

    public void Dispose()
    {
        _http.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Creating a folder that already exists just returns it, so asking twice for the same name
    /// gives a second client the files of the first.
    /// </summary>
    private string DataFolder(string name) => Directory.CreateDirectory(Path.Combine(_folder, name)).FullName;

    [Fact]
    public async Task Sign_in_makes_an_account_once_keeps_its_token_for_this_user_only_and_renames_it()
    {
        await using var server = await RunningServer.StartAsync(new ScriptedReplays());
        var data = DataFolder("device");

        var first = new OnlineGameServices(_http, server.App.BaseUrl, data);
        Assert.True(await first.SignInAsync("Ann"));
        var again = new OnlineGameServices(_http, server.App.BaseUrl, data);
        Assert.True(await again.SignInAsync("Annie"));

        // The second client has the same folder but no shared memory, so an equal id means it read
        // the stored account instead of making a new one.
        Assert.Equal(first.Account!.AccountId, again.Account!.AccountId);
        Assert.Equal("Annie", (await again.Api.MeAsync()).Value!.Name);
        var file = Path.Combine(data, "online", "account.json");
        if (!OperatingSystem.IsWindows())
        {
            // The comparison is exact: one permission bit for the group or for others would fail
            // it.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
    }

    [Fact]
    public async Task Sign_ins_made_at_the_same_moment_make_one_account()
    {
        await using var server = await RunningServer.StartAsync(new ScriptedReplays());
        var client = new OnlineGameServices(_http, server.App.BaseUrl, DataFolder("busy"));

        // Task.Run puts the eight calls on pool threads, so they can overlap from their first line
        // and not just after their first await.
        var results = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => client.SignInAsync("Ann"))));

        Assert.All(results, Assert.True);
        // A fresh client reads the account from disk, which shows that the stored account is the
        // one the busy client holds in memory.
        var again = new OnlineGameServices(_http, server.App.BaseUrl, DataFolder("busy"));
        Assert.True(await again.SignInAsync("Ann"));
        Assert.Equal(client.Account!.AccountId, again.Account!.AccountId);
    }

    [Fact]
    public async Task Results_made_offline_wait_on_disk_and_count_once_when_the_server_answers_again()
    {
        // The port is chosen beforehand because the client keeps one address while the server is
        // started twice.
        var port = FreePort();
        // RunningServer deletes its own folder when disposed, so the database sits in the test's
        // folder to carry the account and the match over to the second start.
        var database = "sqlite:" + Path.Combine(_folder, "server.db");
        var data = DataFolder("device");
        var client = new OnlineGameServices(_http, $"http://127.0.0.1:{port}", data);
        OnlineMatch match;
        await using (var server = await RunningServer.StartAsync(new ScriptedReplays(), o => o.Urls = $"http://127.0.0.1:{port}", database: database))
        {
            Assert.True(await client.SignInAsync("traveller"));
            match = (await client.StartMatchAsync())!;
        }

        var replay = ScriptedReplays.Make(match.Seed, 640, 640);
        // The server is gone by now, so no result comes back and the replay stays queued.
        Assert.Empty(await client.SubmitAsync(match.MatchId, replay));
        Assert.Equal(1, client.WaitingResults);

        await using (var server = await RunningServer.StartAsync(new ScriptedReplays(), o => o.Urls = $"http://127.0.0.1:{port}", database: database))
        {
            var sent = await client.FlushAsync();
            Assert.Equal(640, Assert.Single(sent).Score);
            Assert.Equal(0, client.WaitingResults);

            // The same result again (a retry after a lost answer) is the same row, not a second one.
            var retried = await client.SubmitAsync(match.MatchId, replay);
            Assert.Equal(sent[0].ResultId, Assert.Single(retried).ResultId);
            var top = await client.Api.TopAsync(10);
            Assert.Equal(640, Assert.Single(top.Value!).Score);
        }
    }

    [Fact]
    public async Task A_result_the_server_refuses_leaves_the_queue_and_is_kept_aside()
    {
        await using var server = await RunningServer.StartAsync(new ScriptedReplays());
        var data = DataFolder("device");
        var client = new OnlineGameServices(_http, server.App.BaseUrl, data);
        await client.SignInAsync("cheat");
        var match = (await client.StartMatchAsync())!;

        // The replay claims 99999 but its re-run gives 10, so ScriptedReplays.Check reports a
        // mismatch.
        Assert.Empty(await client.SubmitAsync(match.MatchId, ScriptedReplays.Make(match.Seed, 99999, 10)));
        // An empty answer alone would look the same as being offline; a waiting count of 0 instead
        // of 1 tells the two apart.
        Assert.Equal(0, client.WaitingResults);
        Assert.True(File.Exists(Path.Combine(data, "online", "refused", match.MatchId + ".replay")));
        Assert.Empty((await client.Api.TopAsync(10)).Value!);
    }

    [Fact]
    public async Task A_stale_save_gets_412_and_the_merge_keeps_the_higher_best()
    {
        await using var server = await RunningServer.StartAsync(new ScriptedReplays());
        var phone = new OnlineGameServices(_http, server.App.BaseUrl, DataFolder("a"));
        await phone.SignInAsync("two devices");
        // The second device of the same player carries the same account.
        var laptopData = DataFolder("b");
        Directory.CreateDirectory(Path.Combine(laptopData, "online"));
        // The copy has to be in place before the laptop signs in, since that is when it takes up
        // the phone's account.
        File.Copy(Path.Combine(_folder, "a", "online", "account.json"), Path.Combine(laptopData, "online", "account.json"));
        var laptop = new OnlineGameServices(_http, server.App.BaseUrl, laptopData);
        await laptop.SignInAsync("two devices");

        Assert.True(await phone.WriteSaveAsync("main", Save(best: 100), KeepHigherBest));
        // Keeps the tag of the save holding 100; the phone's next write makes that tag out of
        // date.
        var laptopRead = await laptop.Api.ReadSaveAsync("main");
        Assert.True(await phone.WriteSaveAsync("main", Save(best: 500), KeepHigherBest));

        // The laptop writes over the tag it read before the phone's second save: the server refuses it.
        var stale = await laptop.Api.WriteSaveAsync("main", Save(best: 300), laptopRead.ETag);
        Assert.Equal(HttpStatusCode.PreconditionFailed, stale.Status);

        // Through the client, the refusal leads to a merge with the newer save and a write over its tag.
        Assert.True(await laptop.WriteSaveAsync("main", Save(best: 300), KeepHigherBest));
        var final = JsonNode.Parse((await phone.Api.ReadSaveAsync("main")).Value!)!;
        Assert.Equal(500, final["best"]!.GetValue<int>());
    }

    private static byte[] Save(int best) => Encoding.UTF8.GetBytes(new JsonObject { ["best"] = best }.ToJsonString());

    /// <summary>
    /// Merge callback for WriteSaveAsync: it builds a new save from the larger of the two values,
    /// so local 300 and remote 500 give 500.
    /// </summary>
    private static byte[] KeepHigherBest(byte[] local, byte[] remote)
    {
        var a = JsonNode.Parse(local)!["best"]!.GetValue<int>();
        var b = JsonNode.Parse(remote)!["best"]!.GetValue<int>();
        return Save(Math.Max(a, b));
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port, and closing the listener on return lets the
        // server bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
