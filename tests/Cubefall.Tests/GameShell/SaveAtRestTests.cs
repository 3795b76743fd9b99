using Cubefall.Tests.Support;

namespace Cubefall.Tests.GameShell;

/// <summary>With saving at rest on, a dropped group that has landed is on disk before the next one is played.</summary>
[Collection(BoardSceneCollection.NAME)]
public sealed class SaveAtRestTests : IDisposable
{
    private readonly BoardTestScene _board = new();

    public void Dispose() => _board.Dispose();

    private int RestCount { get; set; }

    /// <summary>Drops the hanging group and runs frames until it rests; returns the frames it took.</summary>
    private int DropAndWaitForRest()
    {
        var before = RestCount;
        _board.Movement.Shoot();
        for (var frame = 1; frame <= 600; frame++)
        {
            _board.Tick();
            if (RestCount > before)
            {
                return frame;
            }
        }

        throw new Xunit.Sdk.XunitException("the dropped group did not come to rest within 10 s");
    }

    private void WaitForGroup()
    {
        for (var frame = 0; frame < 600 && !_board.Movement.HasActualGroup; frame++)
        {
            _board.Tick();
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_landed_group_is_saved_in_the_frame_it_comes_to_rest_only_when_the_build_asks(bool saveAtRest, int expectedSaves)
    {
        // The start-up's sign-in and its cloud round trip (which save too) are over first.
        _board.Tick(10);
        _board.Game!.SaveWhenGroupRests = saveAtRest;
        _board.Movement.GroupCameToRestEvent += () => RestCount++;
        var saves = _board.Store.SaveCount;

        var frames = DropAndWaitForRest();

        Assert.True(frames > 1, "the group should fall for a while before it rests");
        Assert.Equal(saves + expectedSaves, _board.Store.SaveCount);
    }

    [Fact]
    public void Groups_resting_less_than_a_second_apart_are_saved_once_the_second_has_passed()
    {
        _board.Tick();
        _board.Game!.SaveWhenGroupRests = true;
        _board.Movement.GroupCameToRestEvent += () => RestCount++;

        // Fast falls and a short respawn delay bring two landings well inside one second.
        _board.Movement.Init(60f, 0.05f, BoardSceneContent.MERGE_INTERVAL);
        DropAndWaitForRest();
        var afterFirst = _board.Store.SaveCount;
        WaitForGroup();
        _board.Movement.SetPosX(0);

        var frames = DropAndWaitForRest();

        Assert.True(frames < 60, $"the second group should land within the second, it took {frames} frames");
        Assert.Equal(afterFirst, _board.Store.SaveCount);
        var elapsed = 0f;
        while (_board.Store.SaveCount == afterFirst && elapsed < 2f)
        {
            _board.Tick();
            elapsed += BoardTestScene.FRAME;
        }

        Assert.Equal(afterFirst + 1, _board.Store.SaveCount);
    }

    [Fact]
    public void Every_dropped_group_comes_to_rest_once_even_while_the_one_before_is_still_falling()
    {
        _board.Tick();
        _board.Movement.GroupCameToRestEvent += () => RestCount++;
        var player = _board.Scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        player.Init(0.12f, _board.Movement, _board.Controller);

        _board.Tick(60 * 30);

        // Groups follow each other faster than they fall, so only the last one or two may still be on their way.
        Assert.True(player.Drops >= 10, $"the player dropped {player.Drops} groups in 30 s");
        Assert.InRange(RestCount, player.Drops - 2, player.Drops);
    }
}
