/*
 * Checks the match manager inside the real game scene, run headless: the fighter registry, kill
 * counting and the end of the match, event order, the reward queue, the object pools, scene
 * rebuilds and the back key. Each test takes its manager from a fresh GameHarness, calls it
 * directly and records what its events report. Tests that depend on the number of fighters first
 * hide the player's bodies, which register themselves at load, and then add inactive stand-alone
 * fighters.
 */
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Tests.Match;

public class GameManagerTests
{
    // A registered fighter without the fighter's own behaviour running: the object stays inactive.
    private static PlayerCtrl Fighter(GameHarness g, string name = "Fighter")
    {
        var o = g.Scene.Create(name);
        // Switched off before the component is added, so the fighter's behaviour doesn't start and
        // register the object by itself.
        o.SetActive(false);
        return o.AddComponent<PlayerCtrl>();
    }

    private static void Register(GameHarness g, int count)
    {
        for (int i = 0; i < count; i++) g.Manager.AddPlayer(Fighter(g, "Fighter" + i));
    }

    /// <summary>
    /// Kill counts the registry as it stands and doesn't subtract the victim, so two registered
    /// fighters still play on. The caller has to unregister the victim first.
    /// </summary>
    [Theory]
    [InlineData(3, false, 0)]
    [InlineData(2, false, 0)]
    [InlineData(1, true, 1)]
    [InlineData(0, true, 1)]
    public void Kill_ends_the_match_only_when_at_most_one_fighter_is_left(int registered, bool ends, int endEvents)
    {
        using var g = new GameHarness();
        g.HidePlayerBodies();
        var m = g.Manager;
        Register(g, registered);
        // The -1 marks a kill handler that was not called, which keeps it apart from the expected
        // 0.
        int kills = 0, ended = 0, endsSeenDuringKill = -1;
        m.KillEvent += () => { kills++; endsSeenDuringKill = ended; };
        m.GameEndEvt += () => ended++;

        Assert.Equal(ends, m.Kill());

        Assert.Equal(1, kills);
        Assert.Equal(0, endsSeenDuringKill); // the kill is announced before the end
        Assert.Equal(endEvents, ended);
        Assert.Equal(1, m.GetKillCount());
    }

    /// <summary>
    /// With one fighter left, Kill keeps returning true and keeps raising KillEvent, but the end
    /// flag holds back a second GameEndEvt, whether it is asked for through Kill or GameEnd.
    /// </summary>
    [Fact]
    public void Kills_after_the_end_still_count_but_do_not_end_again()
    {
        using var g = new GameHarness();
        g.HidePlayerBodies();
        var m = g.Manager;
        Register(g, 1);
        int kills = 0, ended = 0;
        m.KillEvent += () => kills++;
        m.GameEndEvt += () => ended++;

        Assert.True(m.Kill());
        Assert.True(m.Kill());
        m.GameEnd();

        Assert.Equal(2, m.GetKillCount());
        Assert.Equal(2, kills);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void GameEnd_fires_once_per_match_and_again_after_a_revive()
    {
        using var g = new GameHarness();
        var m = g.Manager;
        int ended = 0, revived = 0;
        bool endFlagDuringRevive = false;
        // A handler that ends the match again from inside the event must not re-enter it.
        m.GameEndEvt += () => { ended++; m.GameEnd(); };
        // Reads the flag inside the handler, because ReviveEvent clears it only after raising the
        // event.
        m.ReviveEvt += () => { revived++; endFlagDuringRevive = m.mEnd; };

        m.GameEnd();
        m.GameEnd();
        Assert.Equal(1, ended);

        m.ReviveEvent();
        Assert.Equal(1, revived);
        Assert.True(endFlagDuringRevive); // cleared only after the handlers ran
        Assert.False(m.mEnd);

        // With mEnd cleared by the revive, the match can end a second time.
        m.GameEnd();
        Assert.Equal(2, ended);
    }

    [Fact]
    public void Events_call_their_handlers_in_subscription_order_and_start_plays_after_its_event()
    {
        using var g = new GameHarness();
        var m = g.Manager;
        var order = new List<string>();
        m.StartReadyEvt += () => order.Add("ready1");
        m.StartReadyEvt += () => order.Add("ready2");
        // Stores how many sounds had played when the event ran; "start:0" therefore proves that
        // the start sound comes after the handlers.
        m.StartEvt += () => order.Add("start:" + g.Audio.OneShots.Count);
        m.PlayerSetEvent += () => order.Add("set");

        m.GameReady();
        m.GameStart();
        m.PlayerSet();

        Assert.Equal(new[] { "ready1", "ready2", "start:0", "set" }, order);
        // Assert.Single also shows that GameReady and PlayerSet play no one-shot of their own.
        Assert.Same(Splashbrawl.Services.SoundManager.Instance!.Start, Assert.Single(g.Audio.OneShots).Clip);
    }

    [Fact]
    public void Registry_ignores_double_registration_and_unknown_removals_and_lists_a_snapshot()
    {
        using var g = new GameHarness();
        g.HidePlayerBodies();
        var m = g.Manager;
        var a = Fighter(g, "A");
        var b = Fighter(g, "B");
        m.AddPlayer(a);
        m.AddPlayer(a);
        m.AddPlayer(b);
        // An id that was not registered is ignored without an exception.
        m.RemovePlayer(-12345);
        Assert.Equal(2, m.GetPlayerCount());
        Assert.Same(a, m.GetPlayer(a.Owner.Id));
        Assert.Null(m.GetPlayer(-1));

        // Taken before the removal, so it must still hold both fighters afterwards. Callers can
        // walk such a list while fighters leave the registry.
        var snapshot = m.GetPlayerList();
        m.RemovePlayer(a.Owner.Id);

        Assert.Equal(2, snapshot.Count);
        Assert.Contains(a, snapshot);
        Assert.Equal(1, m.GetPlayerCount());
        Assert.NotSame(snapshot, m.GetPlayerList());
    }

    /// <summary>
    /// The first action queues 3 behind the waiting 2, so the walk has to read the queue's length
    /// as it grows: 1, 2, then 3 in the same call. The queue is empty afterwards, so another call
    /// runs nothing.
    /// </summary>
    [Fact]
    public void RewardProvision_runs_actions_queued_during_the_walk_and_empties_the_queue()
    {
        using var g = new GameHarness();
        var m = g.Manager;
        m.RewardProvision(); // empty: nothing happens

        var ran = new List<int>();
        m.AddReward(() =>
        {
            ran.Add(1);
            m.AddReward(() => ran.Add(3));
        });
        m.AddReward(() => ran.Add(2));
        m.RewardProvision();

        Assert.Equal(new[] { 1, 2, 3 }, ran);
        Assert.Empty(m.RewardList);
        m.RewardProvision();
        Assert.Equal(3, ran.Count);
    }

    [Fact]
    public void Creation_fills_the_pools_and_start_resets_time()
    {
        // No frame has run yet, so the time scale can be set to 0 first; the step then runs the
        // manager's start, which must put it back to 1.
        using var g = new GameHarness(frames: 0);
        g.Host.Time.TimeScale = 0f;
        g.Step();
        var m = g.Manager;

        Assert.Equal(1f, g.Host.Time.TimeScale);
        Assert.Equal(60, g.Host.Time.TargetFrameRate);
        Assert.Equal(m.ResourceObj.Length, m.mPool.Count);
        // Keeps the loop below from passing on an empty or shortened array.
        Assert.True(m.ResourceObj.Length >= 8);
        for (int i = 0; i < m.ResourceObj.Length; i++)
        {
            // The enum value is used as the index, so the order of ResourceObj has to match the
            // order of eResource.
            var pool = m.GetPool((eResource)i)!;
            Assert.Equal("Pool_" + m.ResourceObj[i].Name, pool.Owner.Name);
            Assert.Equal(3, pool.ObjectList.Count);
            Assert.Same(ObjectPool.Parent, pool.Owner.Parent);
        }
        // Unit pools are created with one object each, unlike the three of the resource pools.
        Assert.Equal(m.ResourceUnitObj.Length, m.GetUnitPool().Count);
        foreach (var pool in m.GetUnitPool()) Assert.Single(pool.ObjectList);
    }

    [Fact]
    public void GotoMain_rebuilds_the_scene_with_a_fresh_manager()
    {
        using var g = new GameHarness();
        var first = g.Manager;
        var firstRoot = ObjectPool.Parent!;
        // Changes each kind of state checked below, so that anything carried over to the new
        // manager would show.
        Register(g, 2);
        first.Kill();
        first.GameEnd();
        first.SetAds(true);
        first.AddReward(() => { });
        first.AddRespawn(new System.Numerics.Vector3(1, 0, 1));

        first.GotoMain();
        g.Step();

        var m = g.Manager;
        Assert.NotSame(first, m);
        Assert.False(first.Exists);
        // One load by the harness and one by GotoMain.
        Assert.Equal(2, g.Host.LoadCount);
        Assert.Equal(0, m.GetPlayerCount());
        Assert.Equal(0, m.GetKillCount());
        Assert.False(m.mEnd);
        Assert.False(m.GetAds());
        Assert.Empty(m.RewardList);
        Assert.Empty(m.GetRespawn());
        // ObjectPool.Parent is static and outlives a scene; left unchanged, it would hand new
        // pools a destroyed root.
        Assert.False(firstRoot.Exists);
        Assert.NotSame(firstRoot, ObjectPool.Parent);
        Assert.True(ObjectPool.Parent!.Exists);
        Assert.Equal("Object Pool", ObjectPool.Parent.Name);
        Assert.Equal(3, m.GetPool(eResource.Hit)!.ObjectList.Count);
    }

    [Fact]
    public void A_second_manager_destroys_the_first()
    {
        using var g = new GameHarness();
        var first = g.Manager;
        // Kept before the second manager appears, to check that the whole object goes and not just
        // its component.
        var firstObject = first.Owner;

        var second = g.Scene.Create("GameManager2").AddComponent<GameManager>();

        Assert.Same(second, GameManager.Instance);
        Assert.False(firstObject.Exists);
        Assert.False(first.Exists);
        // Instance must still be the second manager after a frame, so the first one's removal must
        // not clear it.
        g.Step();
        Assert.Same(second, GameManager.Instance);
    }

    /// <summary>
    /// The first press opens the question over the title, and only a second press while it is open
    /// requests the quit. Each press is followed by a frame in which it is handled.
    /// </summary>
    [Fact]
    public void The_back_key_at_the_title_asks_before_it_quits()
    {
        using var g = new GameHarness();
        g.Step(3);
        g.Host.PressBack();
        g.Step();
        Assert.False(g.Host.QuitRequested);
        Assert.True(Splashbrawl.Content.PauseContent.Last!.AskingOverTitle);
        g.Host.PressBack();
        g.Step();
        Assert.True(g.Host.QuitRequested);
    }
}
