using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Fighters;

/// <summary>
/// Ends a running hit-stop on time when its weapon holder gets no frame steps (the player's fighter was hidden
/// during the freeze or just before it began). Lives with the scene, so it always runs.
/// </summary>
internal sealed class HitStopClock : SceneSystem
{
    private readonly List<SmashCtrl> _running = new(4);

    public void Watch(SmashCtrl smash)
    {
        if (!_running.Contains(smash)) _running.Add(smash);
    }

    protected override void OnPresent(float dt)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var s = _running[i];
            if (!s.IsHitStopRunning) { _running.RemoveAt(i); continue; }
            if (!s.IsActiveAndEnabled) s.StepHitStop();
            if (!s.IsHitStopRunning) _running.RemoveAt(i);
        }
    }
}
