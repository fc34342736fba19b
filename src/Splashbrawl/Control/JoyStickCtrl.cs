using System.Numerics;
using Splashbrawl.Fighters;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;

namespace Splashbrawl.Control;

/// <summary>
/// The floating stick of the match: a press shows the ring where the finger went down, dragging turns the
/// player's fighter towards the drag and keeps it running, lifting the finger hides the ring and stops the
/// fighter (which then swings). Screen up is the arena's +Z, screen right its +X. When the keys or a pad are
/// the device in use (<see cref="Steering"/>), they steer through the same two calls and the ring stays hidden;
/// a player who swings with a button runs on while holding them and swings with that button (<see cref="ButtonSwing"/>).
/// </summary>
public sealed class JoyStickCtrl : Behaviour
{
    [NoClone] private PlayerCtrl? mMyPlayer;
    [NoClone] private UiRect? mCircle;
    [NoClone] private Image? mCircleImage;
    [NoClone] private UiRect? mOutCircle;
    [NoClone] private Image? mOutCircleImage;
    private readonly float mCirclRangeMax = 60f;
    private readonly float mInputOffsetMax = 200f;
    [NoClone] private float mCircleRange;
    [NoClone] private Vector2 mPointA;
    [NoClone] private Vector2 mPointB;
    [NoClone] private bool mIsValid;
    [NoClone] private readonly ButtonSwing _buttonSwing = new();

    /// <summary>The fighter being steered.</summary>
    public PlayerCtrl? Player => mMyPlayer;

    /// <summary>True while a press is tracked.</summary>
    public bool IsTracking => mIsValid;

    /// <summary>The knob's distance from the ring's centre this frame.</summary>
    public float CircleRange => mCircleRange;

    /// <summary>The knob's rectangle (first child).</summary>
    public UiRect? Knob => mCircle;

    /// <summary>The ring's rectangle (this object).</summary>
    public UiRect? Ring => mOutCircle;

    /// <summary>Sets the fighter to steer.</summary>
    public void SetPlayer(PlayerCtrl? p) => mMyPlayer = p;

    /// <inheritdoc />
    protected override void Awake()
    {
        mOutCircle = Owner.GetComponent<UiRect>();
        mOutCircleImage = Owner.GetComponent<Image>();
        if (Owner.ChildCount > 0)
        {
            var knob = Owner.GetChild(0);
            mCircle = knob.GetComponent<UiRect>();
            mCircleImage = knob.GetComponent<Image>();
        }
        ShowImages(false);
        Scene.GetSystem<SteeringSystem>();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var steering = Steering.Of(Host);
        steering.Update(Host);
        if (steering.Current != SteeringDevice.Pointer)
        {
            // Another device took over: a press of the pointer under way no longer steers.
            if (mIsValid) Release();
            var src = steering.CurrentSource;
            if (GameOptions.SwingsWithButton(Host.Prefs))
            {
                if (mMyPlayer != null) _buttonSwing.Steer(mMyPlayer, src.Held, src.Heading, src.SwingPressed, Time.DeltaTime);
                return;
            }
            _buttonSwing.Reset();
            if (src.Held) mMyPlayer?.SetRote(Heading(src.Heading));
            mMyPlayer?.SetMove(src.Held);
            return;
        }

        var pointer = Host.Pointer;
        if (pointer.Down)
        {
            mIsValid = true;
            mPointA = pointer.Position;
            mOutCircle?.SetScreenPosition(mPointA);
            ShowImages(true);
        }
        if (mIsValid && pointer.Held) mPointB = pointer.Position;

        // A release can fall in a frame that did not reach the stick (the game was paused): not held is let go too.
        if (pointer.Up || (mIsValid && !pointer.Held)) Release();
        else if (mIsValid)
        {
            var d = mPointB - mPointA;
            float len = d.Length();
            mCircleRange = len > mInputOffsetMax ? mCirclRangeMax : len * mCirclRangeMax / mInputOffsetMax;
            // Clamped to unit length: a drag below a pixel moves the knob less than the range.
            var dir = len > 1f ? d / len : d;
            if (mCircle != null) mCircle.AnchoredPosition = dir * mCircleRange;
            float heading = MathF.Atan2(d.X, d.Y) * (180f / MathF.PI);
            mMyPlayer?.SetRote(Heading(heading));
        }
        mMyPlayer?.SetMove(mIsValid);
    }

    private void Release()
    {
        mPointA = mPointB = Vector2.Zero;
        ShowImages(false);
        mIsValid = false;
    }

    /// <summary>The world rotation of a heading in degrees about the vertical axis (0 = +Z, 90 = +X).</summary>
    public static Quaternion Heading(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));

    /// <inheritdoc />
    protected override void OnDisable()
    {
        // A press that was under way when the stick was switched off must not steer once it is back on.
        mIsValid = false;
        ShowImages(false);
    }

    private void ShowImages(bool on)
    {
        if (mCircleImage != null) mCircleImage.Enabled = on;
        if (mOutCircleImage != null) mOutCircleImage.Enabled = on;
    }
}
