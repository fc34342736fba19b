using Splashbrawl.Fighters;

namespace Splashbrawl.Control;

/// <summary>
/// Steering for a player who swings with a button: the fighter runs while the device is held, the swing button
/// makes it swing without letting go (and it runs on afterwards while still held), and letting go stops it
/// without a swing. The swing itself is the body's own: the run stops for a moment and the animation swings.
/// </summary>
public sealed class ButtonSwing
{
    /// <summary>Scaled seconds after which a swing asked for but not begun (the fighter was busy) is given up.</summary>
    public const float GiveUpSeconds = 0.6f;

    private int _phase; // 0 steering, 1 getting ready (a standing fighter runs a frame first), 2 stopped for the swing
    private float _waited;
    private bool _wasHeld;

    /// <summary>True while a swing asked for has not begun yet.</summary>
    public bool Pending => _phase != 0;

    /// <summary>Forgets a swing asked for (the player went back to swinging on release).</summary>
    public void Reset()
    {
        _phase = 0;
        _wasHeld = false;
    }

    /// <summary>One frame of steering <paramref name="fighter"/>: held, its heading, and whether the swing button went down.</summary>
    public void Steer(PlayerCtrl fighter, bool held, float heading, bool swingPressed, float dt)
    {
        if (swingPressed && _phase == 0 && !fighter.IsAttack()) { _phase = 1; _waited = 0f; }
        if (_phase != 0)
        {
            // The swing began, a hit interrupted it, or the fighter never got ready for it.
            if (fighter.IsAttack() || _waited > GiveUpSeconds) _phase = 0;
            _waited += dt;
        }
        if (_phase == 1)
        {
            // Only a running fighter swings when it stops: one standing still runs a frame first.
            if (fighter.IsAttackReady()) { fighter.SetMove(false); _phase = 2; }
            else
            {
                if (held) fighter.SetRote(JoyStickCtrl.Heading(heading));
                fighter.SetMove(true);
            }
        }
        else if (_phase == 2) fighter.SetMove(false);
        else if (held)
        {
            fighter.SetRote(JoyStickCtrl.Heading(heading));
            fighter.SetMove(true);
        }
        else if (_wasHeld) fighter.StopRunning();
        _wasHeld = held;
    }
}
