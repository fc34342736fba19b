/*
 * Follows the cameras through a headless match: the flight from the title, the follow during play,
 * the framing of a win, and the halt and return around a loss and a revive. MatchRun supplies the
 * running game, and each test steps its host and compares camera positions with ones worked out
 * here from the fighter and the cameras' starting places. Where a camera moves during the match,
 * its starting place is read before StartMatch.
 */
using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Tests.Screens;

namespace Splashbrawl.Tests.Control;

public class CameraMoveCtrlTests
{
    [Fact]
    public void Play_begins_exactly_when_the_two_second_flight_ends()
    {
        using var m = new MatchRun();
        var title = m.Cameras.Title;
        var game = m.Cameras.Game;
        Assert.True(title.Owner.ActiveInHierarchy);
        Assert.False(game.Owner.ActiveInHierarchy);
        double? startedAt = null;
        bool titleGoneAtStart = false;
        // Both values are captured inside the event, so the switch from title to game camera has
        // to be complete by the time listeners hear that play begins.
        m.H.Manager.StartEvt += () => { startedAt = m.H.Host.Time.Now; titleGoneAtStart = !title.Owner.ActiveSelf && game.Owner.ActiveSelf; };
        m.Tap(m.Screens.StartButton);
        double readyAt = m.H.Host.Time.Now; // the tap's release frame raised the ready event
        // 1.9 s and then 0.2 s more bracket the two seconds: nothing may have started before, and
        // the start must have come by 2.1 s.
        m.H.StepSeconds(1.9f);
        Assert.Null(startedAt);
        Assert.True(title.Owner.ActiveInHierarchy);
        m.H.StepSeconds(0.2f);
        Assert.NotNull(startedAt);
        Assert.Equal(2.0, startedAt!.Value - readyAt, 3);
        Assert.True(titleGoneAtStart);
        // The title camera ends its flight on the game camera's position, so the switch between
        // them shows no jump.
        Assert.True(Vector3.Distance(title.Node.Position, game.Node.Position) < 1e-3f);
        Assert.True(m.Cameras.Mover.IsFollowing);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_follow_target_backs_off_one_unit_up_and_back_per_kill(int kills)
    {
        using var m = new MatchRun();
        var startCam = m.Cameras.Game.Node.Position;
        m.StartMatch();
        m.Me.mKill = kills;
        var p = m.Me.Node.Position;
        var target = m.Cameras.Mover.FollowTarget;
        // With 3 kills the target lies 3 units higher and 3 further towards −Z than the starting
        // offset, while X follows the fighter. It is read without a step in between, so the target
        // has to reflect mKill at once.
        Assert.Equal(new Vector3(p.X, startCam.Y + kills, p.Z + startCam.Z - kills), target);
        m.H.StepSeconds(3f);
        Assert.True(Vector3.Distance(m.Cameras.Game.Node.Position, target) < 0.05f, $"camera at {m.Cameras.Game.Node.Position}, target {target}");
    }

    [Theory]
    [InlineData(0f)]   // the hit-stop: the camera stands still
    [InlineData(1f)]
    [InlineData(30f)]  // a frame long enough to pass the target: the glide stops on it
    public void Each_frame_the_camera_glides_five_times_the_frame_time_towards_its_target_and_never_past_it(float timeScale)
    {
        using var m = new MatchRun();
        m.StartMatch();
        var node = m.Cameras.Game.Node;
        // Away from the target, so the frame's glide shows.
        node.Position += new Vector3(3f, 2f, -4f);
        var from = node.Position;
        var target = m.Cameras.Mover.FollowTarget;
        m.H.Host.Time.TimeScale = timeScale;
        m.H.Step();
        // DeltaTime is scaled time. If a frame lasts 1/60 s, scale 1 covers 1/12 of the way; scale
        // 30 would give 2.5, which the cap turns into 1, landing on the target.
        float f = MathF.Min(1f, m.H.Host.Time.DeltaTime * 5f);
        // The target is read again after the step, because the fighter may have moved within that
        // frame.
        var expected = Vector3.Lerp(from, m.Cameras.Mover.FollowTarget, f);
        Assert.True(Vector3.Distance(expected, node.Position) < 1e-3f, $"camera at {node.Position}, expected {expected}");
        if (timeScale == 0f) Assert.Equal(from, node.Position);
        if (timeScale >= 30f) Assert.True(Vector3.Distance(target, node.Position) < 0.1f);
    }

    [Fact]
    public void A_win_frames_the_winner_from_the_title_height_and_distance_pitched_15_degrees()
    {
        using var m = new MatchRun();
        // Saved before the match starts, since the opening flight carries the title camera away
        // from this place.
        var titleAt = m.Cameras.Title.Node.Position;
        m.StartMatch();
        m.EndMatch(won: true);
        m.H.StepSeconds(1.2f);
        var p = m.Me.Node.Position;
        var cam = m.Cameras.Game.Node;
        Assert.True(Vector3.Distance(cam.Position, new Vector3(p.X, titleAt.Y, p.Z + titleAt.Z)) < 1e-3f);
        Assert.Equal(15f, cam.LocalEulerAngles.X, 2);
        Assert.Equal(0f, cam.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_loss_leaves_the_camera_where_it_stood_and_a_revive_glides_it_back()
    {
        using var m = new MatchRun();
        m.StartMatch();
        m.H.StepSeconds(0.5f);
        m.EndMatch(won: false);
        var stood = m.Cameras.Game.Node.Position;
        m.H.StepSeconds(1f);
        // Exact equality, with no tolerance: after a loss the camera may not drift at all.
        Assert.Equal(stood, m.Cameras.Game.Node.Position);
        Assert.False(m.Cameras.Mover.IsFollowing);
        // The computer fighters wander through the middle, where the revive puts the fighter; a hit there would
        // throw it out of the camera's glide, so they leave before it comes back.
        foreach (var f in m.H.Manager.GetPlayerList())
            if (!f.IsMine()) f.Owner.SetActive(false);
        m.Me.Revive();
        m.H.StepSeconds(3f);
        Assert.True(m.Cameras.Mover.IsFollowing);
        Assert.True(Vector3.Distance(m.Cameras.Game.Node.Position, m.Cameras.Mover.FollowTarget) < 0.05f);
    }
}
