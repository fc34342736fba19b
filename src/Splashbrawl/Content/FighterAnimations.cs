using System.Numerics;
using Splashbrawl.Platform.Animation;

namespace Splashbrawl.Content;

/// <summary>
/// The fighters' animator controller and clips, shared by every fighter body (an asset: build it once and give
/// the same controller to every body's <see cref="Animator"/>).
/// <para>
/// The clips animate seven nodes by name, all relative to the placement the body builder gave them, so any
/// body proportions work: "Hips" (parent of "Torso", "LegL" and "LegR"), "Torso" (parent of "Head", "ArmL"
/// and "ArmR"), arms and legs pivoting at the shoulder and hip and hanging down (−Y), "ArmR" holding the weapon.
/// Every clip keys every node it or any other clip moves, so switching state never leaves a limb behind.
/// </para>
/// <para>
/// Flow: "Anim_Idle" (default) → "Anim_Run" while "Move" is true; "Move" false in the run swings
/// ("Anim_Attack"); the swing and "Anim_Hit" go back to idle at their end. "Anim_EndDance" loops until
/// something plays another state. The run fires <c>AttackReady</c> as it starts (and on every stride pass),
/// so a fighter can move at once; the swing fires <c>AttackStart</c>, <c>AttackOn</c>, <c>AttackEnd</c>,
/// <c>AttackFinish</c>.
/// </para>
/// </summary>
public static class FighterAnimations
{
    /// <summary>The bool that switches between standing and running.</summary>
    public const string MoveParameter = "Move";

    /// <summary>Standing, breathing (the default state).</summary>
    public const string Idle = "Anim_Idle";

    /// <summary>Running.</summary>
    public const string Run = "Anim_Run";

    /// <summary>The swing that follows a run.</summary>
    public const string Attack = "Anim_Attack";

    /// <summary>Thrown back by a hit.</summary>
    public const string Hit = "Anim_Hit";

    /// <summary>The victory dance.</summary>
    public const string EndDance = "Anim_EndDance";

    /// <summary>Skeleton node names the clips drive.</summary>
    public const string Hips = "Hips", Torso = "Torso", Head = "Head", ArmL = "ArmL", ArmR = "ArmR", LegL = "LegL", LegR = "LegR";

    /// <summary>Length of the swing in seconds.</summary>
    public const float SwingLength = 0.6f;

    /// <summary>Swing event times: the swing takes over (turning and running stop, trail and whoosh start) early in the wind-up.</summary>
    public const float AttackStartTime = 0.04f;

    /// <summary>The hitbox goes live as the fast arc begins.</summary>
    public const float AttackOnTime = 0.19f;

    /// <summary>The hitbox and trail go off once the arc has swept past the front.</summary>
    public const float AttackEndTime = 0.36f;

    /// <summary>Control comes back near the end of the recovery.</summary>
    public const float AttackFinishTime = 0.54f;

    private static readonly string[] Nodes = { Hips, Torso, Head, ArmL, ArmR, LegL, LegR };

    // The weapon arm's carry: a little forward and out, so the weapon reads beside the body.
    private static readonly Vector3 ArmRCarry = new(-20f, 0f, 10f);
    private static readonly Vector3 ArmLRest = new(0f, 0f, -6f);

    /// <summary>Builds the controller with its five states, the "Move" parameter and the transitions.</summary>
    public static AnimatorController CreateController()
    {
        var idle = IdleClip();
        var run = RunClip();
        var swing = SwingClip();
        var hit = HitClip();
        var dance = EndDanceClip();
        CompleteRestKeys(idle, run, swing, hit, dance);

        var c = new AnimatorController().AddBool(MoveParameter);
        c.AddState(Idle, idle);
        c.AddState(Run, run);
        c.AddState(Attack, swing);
        c.AddState(Hit, hit);
        c.AddState(EndDance, dance);
        c.SetDefault(Idle);
        c.AddTransition(Idle, Run).When(MoveParameter, true).Fade(0.08f);
        // The swing snaps in so the wind-up starts the frame the finger lifts.
        c.AddTransition(Run, Attack).When(MoveParameter, false);
        c.AddTransition(Attack, Idle).AtClipEnd().Fade(0.12f);
        c.AddTransition(Hit, Idle).AtClipEnd().Fade(0.2f);
        return c;
    }

    /// <summary>Breathing: a slow bob of the hips, the chest rising, arms easing out and in.</summary>
    public static AnimationClip IdleClip()
    {
        const float L = 1.6f;
        return new AnimationClip("Idle", L, loop: true)
            .MoveBy(Hips, (0f, Vector3.Zero), (L * 0.5f, new Vector3(0f, -0.035f, 0f)), (L, Vector3.Zero))
            .ScaleBy(Torso, (0f, Vector3.One), (L * 0.5f, new Vector3(1.03f, 0.98f, 1.03f)), (L, Vector3.One))
            .RotateBy(Head, (0f, new Vector3(-2f, 0f, 0f)), (L * 0.5f, new Vector3(3f, 0f, 0f)), (L, new Vector3(-2f, 0f, 0f)))
            .RotateBy(ArmL, (0f, ArmLRest), (L * 0.5f, new Vector3(0f, 0f, -11f)), (L, ArmLRest))
            .RotateBy(ArmR, (0f, ArmRCarry), (L * 0.5f, new Vector3(-24f, 0f, 15f)), (L, ArmRCarry));
    }

    /// <summary>
    /// Running: legs stride, the free arm swings against them, the weapon arm pumps a little, the hips bounce
    /// on every step and the torso leans into the run. Fires <c>AttackReady</c> at once.
    /// </summary>
    public static AnimationClip RunClip()
    {
        const float L = 0.5f, Q = L / 4f;
        var lean = new Vector3(10f, 0f, 0f);
        var up = new Vector3(0f, 0.07f, 0f);
        return new AnimationClip("Run", L, loop: true)
            .Event(0f, "AttackReady")
            .MoveBy(Hips, (0f, Vector3.Zero), (Q, up), (2 * Q, Vector3.Zero), (3 * Q, up), (L, Vector3.Zero))
            .RotateBy(Torso, (0f, lean + new Vector3(0f, 6f, 0f)), (2 * Q, lean + new Vector3(0f, -6f, 0f)), (L, lean + new Vector3(0f, 6f, 0f)))
            .ScaleBy(Torso, 0f, Vector3.One)
            .RotateBy(Head, 0f, new Vector3(-8f, 0f, 0f))
            .RotateBy(LegL, (0f, new Vector3(-40f, 0f, 0f)), (2 * Q, new Vector3(35f, 0f, 0f)), (L, new Vector3(-40f, 0f, 0f)))
            .RotateBy(LegR, (0f, new Vector3(35f, 0f, 0f)), (2 * Q, new Vector3(-40f, 0f, 0f)), (L, new Vector3(35f, 0f, 0f)))
            .RotateBy(ArmL, (0f, new Vector3(40f, 0f, -10f)), (2 * Q, new Vector3(-45f, 0f, -10f)), (L, new Vector3(40f, 0f, -10f)))
            .RotateBy(ArmR, (0f, new Vector3(-45f, 0f, 12f)), (2 * Q, new Vector3(-10f, 0f, 12f)), (L, new Vector3(-45f, 0f, 12f)));
    }

    /// <summary>
    /// The swing: a wind-up that twists the body and draws the weapon back to the right, a fast horizontal arc
    /// across the front to the left, and a recovery to the carry pose. The hitbox is live during the arc only.
    /// </summary>
    public static AnimationClip SwingClip()
    {
        const float windUp = 0.16f, mid = 0.26f, arcEnd = 0.34f, follow = 0.44f;
        return new AnimationClip("Swing", SwingLength)
            .Event(AttackStartTime, "AttackStart")
            .Event(AttackOnTime, "AttackOn")
            .Event(AttackEndTime, "AttackEnd")
            .Event(AttackFinishTime, "AttackFinish")
            .MoveBy(Hips, (0f, Vector3.Zero), (windUp, new Vector3(0f, -0.08f, 0f)), (arcEnd, new Vector3(0f, -0.1f, 0.08f)),
                (SwingLength, Vector3.Zero))
            .RotateBy(Torso, (0f, Vector3.Zero), (windUp, new Vector3(-4f, 35f, 0f)), (mid, new Vector3(6f, 0f, 0f)),
                (arcEnd, new Vector3(8f, -38f, 0f)), (follow, new Vector3(6f, -42f, 0f)), (SwingLength, Vector3.Zero))
            .ScaleBy(Torso, 0f, Vector3.One)
            .RotateBy(Head, (0f, Vector3.Zero), (windUp, new Vector3(0f, -25f, 0f)), (arcEnd, new Vector3(0f, 20f, 0f)),
                (SwingLength, Vector3.Zero))
            // Weapon arm: raised and pointing back-right, sweeping level through the front to the left.
            .RotateBy(ArmR, (0f, ArmRCarry), (windUp, new Vector3(-105f, 85f, 0f)), (mid, new Vector3(-95f, 0f, 0f)),
                (arcEnd, new Vector3(-88f, -80f, 0f)), (follow, new Vector3(-70f, -95f, 0f)), (SwingLength, ArmRCarry))
            .RotateBy(ArmL, (0f, ArmLRest), (windUp, new Vector3(-45f, 0f, -20f)), (arcEnd, new Vector3(35f, 0f, -25f)),
                (SwingLength, ArmLRest))
            // A planted, wide stance through the blow.
            .RotateBy(LegL, (0f, Vector3.Zero), (windUp, new Vector3(-20f, 0f, -8f)), (follow, new Vector3(-20f, 0f, -8f)),
                (SwingLength, Vector3.Zero))
            .RotateBy(LegR, (0f, Vector3.Zero), (windUp, new Vector3(18f, 0f, 8f)), (follow, new Vector3(18f, 0f, 8f)),
                (SwingLength, Vector3.Zero));
    }

    /// <summary>Recoil: thrown back with arms flung up and legs kicked forward, held, then gathering again.</summary>
    public static AnimationClip HitClip()
    {
        const float L = 0.8f, snap = 0.07f, hold = 0.5f;
        var thrown = new Vector3(0f, 0.12f, -0.12f);
        return new AnimationClip("Hit", L)
            .MoveBy(Hips, (0f, Vector3.Zero), (snap, thrown), (hold, thrown), (L, Vector3.Zero))
            .RotateBy(Torso, (0f, Vector3.Zero), (snap, new Vector3(-30f, 0f, 6f)), (hold, new Vector3(-24f, 0f, 4f)), (L, Vector3.Zero))
            .ScaleBy(Torso, (0f, Vector3.One), (snap, new Vector3(0.92f, 1.08f, 0.92f)), (hold * 0.6f, Vector3.One), (L, Vector3.One))
            .RotateBy(Head, (0f, Vector3.Zero), (snap, new Vector3(-25f, 0f, -8f)), (hold, new Vector3(-18f, 0f, -5f)), (L, Vector3.Zero))
            .RotateBy(ArmL, (0f, ArmLRest), (snap, new Vector3(-40f, 0f, -70f)), (hold, new Vector3(-30f, 0f, -60f)), (L, ArmLRest))
            .RotateBy(ArmR, (0f, ArmRCarry), (snap, new Vector3(-40f, 0f, 70f)), (hold, new Vector3(-30f, 0f, 60f)), (L, ArmRCarry))
            .RotateBy(LegL, (0f, Vector3.Zero), (snap, new Vector3(-35f, 0f, 0f)), (hold, new Vector3(-28f, 0f, 0f)), (L, Vector3.Zero))
            .RotateBy(LegR, (0f, Vector3.Zero), (snap, new Vector3(-20f, 0f, 0f)), (hold, new Vector3(-15f, 0f, 0f)), (L, Vector3.Zero));
    }

    /// <summary>Victory: a squash, a hop with a full spin and both arms up waving, a landing squash; looped.</summary>
    public static AnimationClip EndDanceClip()
    {
        const float L = 0.9f;
        var squash = new Vector3(1.1f, 0.88f, 1.1f);
        var stretch = new Vector3(0.94f, 1.08f, 0.94f);
        var clip = new AnimationClip("EndDance", L, loop: true)
            .MoveBy(Hips, (0f, Vector3.Zero), (0.1f, new Vector3(0f, -0.08f, 0f)), (0.3f, new Vector3(0f, 0.45f, 0f)),
                (0.45f, new Vector3(0f, 0.5f, 0f)), (0.65f, Vector3.Zero), (0.75f, new Vector3(0f, -0.06f, 0f)), (L, Vector3.Zero))
            // Thirds of a turn: slerp takes the short way, so a full spin needs keys less than 180° apart.
            .RotateBy(Hips, (0.1f, Vector3.Zero), (0.28f, new Vector3(0f, 120f, 0f)), (0.46f, new Vector3(0f, 240f, 0f)),
                (0.64f, new Vector3(0f, 360f, 0f)))
            .ScaleBy(Torso, (0f, Vector3.One), (0.1f, squash), (0.3f, stretch), (0.6f, Vector3.One), (0.75f, squash), (L, Vector3.One))
            .RotateBy(Torso, 0f, Vector3.Zero)
            .RotateBy(Head, (0f, new Vector3(-10f, 0f, 0f)), (0.45f, new Vector3(-20f, 0f, 10f)), (L, new Vector3(-10f, 0f, 0f)))
            .RotateBy(ArmL, (0f, new Vector3(0f, 0f, -140f)), (0.225f, new Vector3(0f, 0f, -165f)), (0.45f, new Vector3(0f, 0f, -140f)),
                (0.675f, new Vector3(0f, 0f, -165f)), (L, new Vector3(0f, 0f, -140f)))
            .RotateBy(ArmR, (0f, new Vector3(0f, 0f, 165f)), (0.225f, new Vector3(0f, 0f, 140f)), (0.45f, new Vector3(0f, 0f, 165f)),
                (0.675f, new Vector3(0f, 0f, 140f)), (L, new Vector3(0f, 0f, 165f)))
            .RotateBy(LegL, (0f, Vector3.Zero), (0.35f, new Vector3(-30f, 0f, -10f)), (0.6f, Vector3.Zero))
            .RotateBy(LegR, (0f, Vector3.Zero), (0.35f, new Vector3(-30f, 0f, 10f)), (0.6f, Vector3.Zero));
        return clip;
    }

    // Nodes keep whatever the last clip left on them unless the new clip keys them, so give every clip a rest
    // key for each property some clip animates.
    private static void CompleteRestKeys(params AnimationClip[] clips)
    {
        for (int n = 0; n < Nodes.Length; n++)
        {
            var node = Nodes[n];
            for (int target = 0; target < 3; target++)
            {
                var t = (CurveTarget)target;
                bool used = false;
                for (int i = 0; i < clips.Length && !used; i++) used = clips[i].FindCurve(node, t) != null;
                if (!used) continue;
                for (int i = 0; i < clips.Length; i++)
                {
                    if (clips[i].FindCurve(node, t) != null) continue;
                    switch (t)
                    {
                        case CurveTarget.Position: clips[i].MoveBy(node, 0f, Vector3.Zero); break;
                        case CurveTarget.Rotation: clips[i].RotateBy(node, 0f, RestRotation(node)); break;
                        default: clips[i].ScaleBy(node, 0f, Vector3.One); break;
                    }
                }
            }
        }
    }

    private static Vector3 RestRotation(string node) => node == ArmR ? ArmRCarry : node == ArmL ? ArmLRest : Vector3.Zero;
}
