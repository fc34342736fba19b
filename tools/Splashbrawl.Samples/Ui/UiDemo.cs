/*
 * Runs the interface showcase: Run parses the options, times the rendering of a few sound cues,
 * opens the window and prints measurements once it closes. The nested Builder creates the scene
 * for that window: a canvas of widgets, a row of cards with live pictures, and a click sound on
 * the buttons. With an output folder, Run also sets a fixed time step, a pointer script and the
 * screenshot frames. The script's coordinates are worked out from positions in Builder.Build, so
 * the two have to change together.
 */
using System.Diagnostics;
using System.Numerics;
using Splashbrawl.Desktop;
using Splashbrawl.Samples.Demo;
using Splashbrawl.Platform.Audio;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using PColor = Splashbrawl.Platform.Rendering.Color;
using UiImage = Splashbrawl.Platform.Ui.Image;

namespace Splashbrawl.Samples.Ui;

/// <summary>
/// A self-contained interface showcase in a real window (`--ui-demo [--size WxH] [--out DIR] [--frames N]`):
/// a panel with icon buttons, a progress bar, a scrolling row of cards whose pictures are live render targets,
/// and the overlay label. With --out it presses a button and drags the row by itself and saves screenshots.
/// </summary>
internal static class UiDemo
{
    // The smoothed frame time in the top-left corner, as the game's overlay shows it.
    private sealed class FrameLabel : Behaviour
    {
        /// <summary>
        /// Starts at a plausible 60 fps, so the first labels are sensible and the division below
        /// does not begin at zero.
        /// </summary>
        private float _smoothed = 1 / 60f;
        private string _text = "";
        private int _frames;

        protected override void Update()
        {
            // Moves a tenth of the way towards the latest frame time, so one slow frame barely
            // shows: from 16.7 ms, a single 33.3 ms frame gives about 18.3 ms.
            _smoothed += (Time.UnscaledDeltaTime - _smoothed) * 0.1f;
            // The text is rebuilt on the first frame and every tenth after it, which keeps it
            // readable and avoids creating a string per frame.
            if (_frames++ % 10 == 0) _text = $"{_smoothed * 1000:0.0} ms ({1 / _smoothed:0.} fps) ";
            float w = Host.ScreenWidth, h = Host.ScreenHeight;
            // The label is submitted again at each update. The cast binds before the
            // multiplication, so these are integer divisions: a height of 1920 gives 38 and 76.
            Scene.GetSystem<DebugOverlay>().Label(0, 0, w, (int)h * 2 / 100, _text, (int)h * 2 / 50, new PColor(0, 0, 0.5f, 1));
        }
    }

    private sealed class Builder : ISceneBuilder
    {
        /// <summary>
        /// The body parts' meshes are built once per Builder and shared by the figures on all the
        /// cards; colour comes from the materials made in Preview.
        /// </summary>
        private readonly Mesh _body = Mesh.CreateRoundedBox(new Vector3(0.9f, 0.85f, 0.65f), 0.25f, 3);
        private readonly Mesh _head = Mesh.CreateSphere(0.48f, 18, 12);
        private readonly Mesh _eye = Mesh.CreateSphere(0.08f, 8, 6);
        private readonly Mesh _leg = Mesh.CreateCapsule(0.17f, 0.7f, 10, 6);
        /// <summary>
        /// These four stay null until Build has run, so nothing may read them before the window has
        /// built the scene.
        /// </summary>
        public Button Start = null!;
        public ScrollView Row = null!;
        public Slider Bar = null!;
        public SoundClip Pop = null!;

        public void Build(Scene scene)
        {
            // The sprites are made once up front and reused by many images; tinting is done
            // through each image's Color, as with the white pill.
            var panelSprite = Sprites.RoundedPanel("panel", PColor.FromHex(0xFFFFFF), 44, 14, PColor.FromHex(0xC9D6E8));
            var green = Sprites.RoundedPanel("green", PColor.FromHex(0x58CC3C), 40, 14);
            var orange = Sprites.RoundedPanel("orange", PColor.FromHex(0xFF9F1C), 40, 14);
            var blue = Sprites.RoundedPanel("blue", PColor.FromHex(0x3FA7F5), 40, 14);
            var card = Sprites.RoundedPanel("card", PColor.FromHex(0xFFFFFF), 30, 10, PColor.FromHex(0xB8C6DA));
            var pill = Sprites.RoundedRect("pill", PColor.White, 24);
            var circle = Sprites.Circle();
            var ring = Sprites.Ring();

            scene.Create("Sun").AddComponent<Light>().Node.EulerAngles = new Vector3(50, 30, 0);
            var main = scene.Create("Main Camera");
            main.Tag = Camera.MainCameraTag;
            var mainCam = main.AddComponent<Camera>();
            mainCam.ClearFlags = CameraClearFlags.SolidColor;
            mainCam.BackgroundColor = PColor.FromHex(0x8FD3FF);
            // The card figures are on the UI layer, so this keeps them out of the main view and
            // leaves them to their own cameras.
            mainCam.CullingMask = Layers.All & ~Layers.Mask(Layers.UI);
            scene.Create("Frame").AddComponent<FrameLabel>();

            var canvas = scene.Create("Canvas").AddComponent<Canvas>();
            var root = canvas.Rect;

            var bg = root.CreateChild("Background");
            bg.Stretch();
            bg.Owner.AddComponent<UiImage>().Color = PColor.FromHex(0x8FD3FF);
            // The background fills the canvas, so it is excluded from pointer hits and cannot take
            // a press meant for something else.
            bg.Owner.GetComponent<UiImage>()!.RaycastTarget = false;

            // Money display, top right.
            var money = root.CreateChild("Money");
            // Anchor and pivot are both the top right corner, so the offset of -30 leaves the same
            // margin to both edges.
            money.Place(new(1, 1), new(1, 1), new(-30, -30), new(330, 100));
            var moneyBg = money.Owner.AddComponent<UiImage>();
            moneyBg.Sprite = pill; moneyBg.Color = new PColor(0, 0, 0, 0.25f);
            var coin = money.CreateChild("Coin");
            coin.Place(new(0, 0.5f), new(0.5f), new(50, 0), new(96, 96));
            coin.Owner.AddComponent<UiImage>().Sprite = Sprites.Icon(SpriteIcon.Coin);
            var moneyText = money.CreateChild("Text");
            // The inset of 100 clears the coin, which is 96 wide, centred at 50, and so ends at
            // 98.
            moneyText.Stretch(100, 8, 20, 8);
            Label(moneyText, "12,480", 64, TextAlign.Right, PColor.White, 5);

            // Title.
            var title = root.CreateChild("Title");
            title.Place(new(0.5f, 1), new(0.5f), new(0, -260), new(900, 200));
            var t = Label(title, "Splashbrawl", 170, TextAlign.Center, PColor.FromHex(0xFFE14D), 10);
            t.Shadow = true; t.ShadowOffset = new Vector2(0, -12); t.ShadowColor = new PColor(0.1f, 0.2f, 0.5f, 0.6f);
            title.LocalAngle = 4;

            // Progress bar like the match's: stage numbers at the ends.
            Bar = UiKit.Bar(root, "Progress", new(0.5f, 1), new(0, -430), new(720, 56), pill, new PColor(0.1f, 0.15f, 0.3f, 0.55f), PColor.FromHex(0x6BE04A));
            // The badges become children of the bar, so they move with it.
            var bar = Bar.Owner.GetComponent<UiRect>()!;
            Bar.MaxValue = 6; Bar.Value = 4;
            // The bar is 720 wide and ends at 360 on either side. A badge 110 wide centred at 420
            // starts at 365, just outside the end.
            foreach (var (name, x, num) in new[] { ("Current", -420f, "7"), ("Next", 420f, "8") })
            {
                var n = bar.CreateChild(name);
                n.Place(new(0.5f), new(0.5f), new(x, 0), new(110, 110));
                // The sign of x tells the two badges apart: the left one, the current stage, is
                // orange and the right one grey.
                var img = n.Owner.AddComponent<UiImage>(); img.Sprite = circle; img.Color = x < 0 ? PColor.FromHex(0xFF9F1C) : PColor.FromHex(0xB0BCCF);
                var nt = n.CreateChild("Text"); nt.Stretch();
                Label(nt, num, 66, TextAlign.Center, PColor.White, 5);
            }

            // The main panel with the buttons.
            var panel = root.CreateChild("Panel");
            panel.Place(new(0.5f, 0), new(0.5f, 0), new(0, 80), new(960, 820));
            var pimg = panel.Owner.AddComponent<UiImage>(); pimg.Sprite = panelSprite; pimg.Shadow = true; pimg.ShadowOffset = new Vector2(0, -14);

            // Buttons are placed from the panel's top left corner. The panel is 960 wide, so x =
            // 480 centres this one.
            Start = UiKit.Button(panel, "Start", green, new(0, 1), new(480, -120), new(600, 170), Sprites.Icon(SpriteIcon.Play), "START", 96);
            var sound = UiKit.Button(panel, "Sound", blue, new(0, 1), new(150, -320), new(170, 150), Sprites.Icon(SpriteIcon.Speaker));
            var vibe = UiKit.Button(panel, "Vibe", blue, new(0, 1), new(340, -320), new(170, 150), Sprites.Icon(SpriteIcon.Vibration));
            // Takes child 0 of the button as its icon, as the speaker lookup below does, so both
            // depend on the order in which UiKit.Button creates its children.
            var off = vibe.Owner.GetChild(0).GetComponent<UiRect>()!.CreateChild("Off");
            off.Stretch(-6, -6, -6, -6);
            // Alpha 0 keeps this overlay invisible on the icon.
            var offImg = off.Owner.AddComponent<UiImage>(); offImg.Sprite = Sprites.Icon(SpriteIcon.SpeakerOff); offImg.Color = new PColor(0, 0, 0, 0);
            UiKit.Button(panel, "Collect", orange, new(0, 1), new(700, -320), new(400, 150), Sprites.Icon(SpriteIcon.Coin), "Collect 12", 70);
            bool soundOn = true;
            var speaker = sound.Owner.GetChild(0).GetComponent<UiImage>()!;
            // Both sprites are fetched once here; the original has to be kept because the click
            // handler overwrites the image's Sprite and must be able to put it back.
            var speakerOn = speaker.Sprite; var speakerOff = Sprites.Icon(SpriteIcon.SpeakerOff);
            // The handler captures soundOn, so the local variable lives on as the toggle's state.
            // A click swaps the picture only.
            sound.OnClick.AddListener(() => { soundOn = !soundOn; speaker.Sprite = soundOn ? speakerOn : speakerOff; });

            // Scrolling row of cards with live pictures.
            Row = UiKit.ScrollRow(panel, "Cards", new(0.5f, 0), new(0, 210), new(900, 360), 24, 24);
            var viewImg = Row.Owner.GetComponent<UiImage>()!;
            viewImg.Sprite = pill;
            viewImg.Color = PColor.FromHex(0xE6EEF8);
            var content = Row.Content!;
            string[] names = { "Bubbles", "Captain", "Dino", "Ninja", "Princess", "Robot", "Viking", "Wizard" };
            // Runs parallel to names and is indexed by the same i, so it needs at least as many
            // entries.
            int[] hues = { 0xFF6B6B, 0x4D96FF, 0x6BCB77, 0x333A4D, 0xFF8FD8, 0x9AA5B1, 0xE8A13A, 0x8E6CFF };
            for (int i = 0; i < names.Length; i++)
            {
                var c = content.CreateChild("Card " + i);
                // Eight cards of 230 take 1840 units before any spacing, about twice the 900 wide
                // view, so the row has something to scroll.
                c.SizeDelta = new Vector2(230, 320);
                var ci = c.Owner.AddComponent<UiImage>(); ci.Sprite = card;
                // Makes the whole card pressable, and lets the search at the end of Build find it
                // and give it the pop sound.
                c.Owner.AddComponent<Button>();
                var deco = c.CreateChild("Deco");
                deco.Place(new(0.5f, 1), new(0.5f), new(0, -105), new(190, 190));
                // The ring is decoration, left out of pointer hits so that a press on it goes to
                // the card beneath.
                var di = deco.Owner.AddComponent<UiImage>(); di.Sprite = ring; di.Color = PColor.FromHex(hues[i]).WithAlpha(0.35f); di.RaycastTarget = false;
                deco.LocalAngle = i * 20;
                var pic = c.CreateChild("Picture");
                pic.Place(new(0.5f, 1), new(0.5f), new(0, -105), new(170, 170));
                // The image shows the render target itself, not a snapshot, so the figure is seen
                // turning in the card.
                pic.Owner.AddComponent<TextureImage>().Texture = Preview(scene, i, PColor.FromHex(hues[i]));
                var nm = c.CreateChild("Name");
                nm.Place(new(0.5f, 0), new(0.5f), new(0, 96), new(210, 50));
                Label(nm, names[i], 44, TextAlign.Center, PColor.FromHex(0x2B3A55), 0);
                var plate = c.CreateChild("State");
                plate.Place(new(0.5f, 0), new(0.5f), new(0, 38), new(190, 56));
                // Card 2 plays the selected one: green plate here, the SELECTED text and the check
                // mark below all test the same index and must be changed together.
                var pi = plate.Owner.AddComponent<UiImage>(); pi.Sprite = pill; pi.Color = i == 2 ? PColor.FromHex(0x58CC3C) : PColor.FromHex(0x3FA7F5);
                var pt = plate.CreateChild("Text"); pt.Stretch(8, 4, 8, 4);
                Label(pt, i == 2 ? "SELECTED" : "SELECT", 40, TextAlign.Center, PColor.White, 3);
                // Locks cards 1, 4 and 7. Card 2 is not among them, which matters because the lock
                // and the check mark use the same corner.
                if (i % 3 == 1)
                {
                    var lk = c.CreateChild("Lock");
                    lk.Place(new(1, 1), new(0.5f), new(-34, -34), new(48, 48));
                    var li = lk.Owner.AddComponent<UiImage>(); li.Sprite = Sprites.Icon(SpriteIcon.Lock); li.Color = PColor.FromHex(0x2B3A55);
                }
                if (i == 2)
                {
                    var ck = c.CreateChild("Check");
                    ck.Place(new(1, 1), new(0.5f), new(-34, -34), new(52, 52));
                    var ckI = ck.Owner.AddComponent<UiImage>(); ckI.Sprite = Sprites.Icon(SpriteIcon.Check); ckI.Color = PColor.FromHex(0x58CC3C);
                }
            }

            // Off-screen arrows and rating, like the match's.
            var arrow = root.CreateChild("Arrow");
            arrow.Place(new(0, 0.5f), new(0.5f), new(70, 260), new(90, 90));
            var ai = arrow.Owner.AddComponent<UiImage>(); ai.Sprite = Sprites.Icon(SpriteIcon.Arrow); ai.Color = PColor.FromHex(0xFF4D4D);
            arrow.LocalAngle = 90;
            var rating = root.CreateChild("Rating");
            rating.Place(new(0.5f, 0.5f), new(0.5f), new(0, 330), new(600, 150));
            var rt2 = Label(rating, "Excellent!", 130, TextAlign.Center, PColor.FromBytes(255, 109, 102), 9);
            rating.LocalAngle = -10;
            var guide = root.CreateChild("Guide");
            guide.Place(new(0.5f, 0.5f), new(0.5f), new(0, 110), new(700, 200));
            var gt = Label(guide, "Drag anywhere to run, lift your finger to swing!", 72, TextAlign.Center, PColor.White, 6);
            gt.WordWrap = true;
            var star = root.CreateChild("Star");
            star.Place(new(0.5f, 0.5f), new(0.5f), new(300, 400), new(100, 100));
            star.Owner.AddComponent<UiImage>().Sprite = Sprites.Icon(SpriteIcon.Star, PColor.FromHex(0xFFE14D));
            // A countdown ring filling like a clock hand.
            var countdown = star.CreateChild("Countdown");
            countdown.Place(new(0.5f), new(0.5f), Vector2.Zero, new(150, 150));
            var cd = countdown.Owner.AddComponent<UiImage>();
            // A fill of 0.7 draws 252 of the ring's 360 degrees.
            cd.Sprite = ring; cd.Color = PColor.FromHex(0xFF6B6B); cd.FillMethod = FillMethod.Radial; cd.FillAmount = 0.7f;
            _ = rt2;

            // One synthesized pop for every button.
            Pop = Synth.Render("pop", new SynthLayer { Wave = Waveform.Sine, Frequency = 900, FrequencyEnd = 300, Duration = 0.05f, Release = 0.06f, Volume = 0.6f });
            var source = scene.Create("Sound").AddComponent<AudioSource>();
            var buttons = new List<Button>();
            // Has to come after the last button is created, since one added later would not be in
            // the list and would stay silent.
            scene.FindObjectsOfType(buttons);
            // The lambda reads the Pop field when the button is clicked, so assigning another clip
            // later changes the sound of all these buttons.
            foreach (var b in buttons) b.OnClick.AddPersistent(() => source.PlayOneShot(Pop));
        }

        // A toy figure far away on the interface layer, filmed by its own camera into a 256 × 256 picture.
        private RenderTarget Preview(Scene scene, int index, PColor color)
        {
            var root = scene.Create("Preview " + index);
            // The cards' figures share one layer, so distance is what keeps them out of each
            // other's pictures: index 0 stands at x = -100, index 7 at -800.
            root.Node.Position = new Vector3(-100 * (index + 1), 0, 0);
            var fig = root.CreateChild("Figure");
            // 180 degrees turns the face towards the camera on the negative Z side; 25 more per
            // card keeps the spinning figures from moving in step.
            fig.Node.EulerAngles = new Vector3(0, 180 + index * 25, 0);
            fig.AddComponent<DemoSpinner>().DegreesPerSecond = 45;
            // Parts are children of fig, not root, so the spinner turns them together while the
            // camera stays still.
            void Part(string name, Mesh mesh, Vector3 at, PColor c)
            {
                var o = fig.CreateChild(name, at);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.SharedMaterial = new Material(c, name);
            }
            Part("Body", _body, new Vector3(0, 1.0f, 0), color);
            Part("Head", _head, new Vector3(0, 1.75f, 0), PColor.FromHex(0xFFE0BD));
            Part("Eye L", _eye, new Vector3(-0.16f, 1.8f, 0.42f), new PColor(0.08f, 0.08f, 0.12f));
            Part("Eye R", _eye, new Vector3(0.16f, 1.8f, 0.42f), new PColor(0.08f, 0.08f, 0.12f));
            Part("Leg L", _leg, new Vector3(-0.22f, 0.35f, 0), color.Scaled(0.6f));
            Part("Leg R", _leg, new Vector3(0.22f, 0.35f, 0), color.Scaled(0.6f));
            // Runs after the last part is added because it only reaches children that exist
            // already; a part left on another layer would not pass the camera's mask.
            SetLayer(root, Layers.UI);
            var target = new RenderTarget(256, 256, 16);
            // A child of root, so it follows the figure's distant position, and outside fig, so it
            // does not spin. With an orthographic projection the distance of 10 does not change
            // the figure's size.
            var camObj = root.CreateChild("Camera", new Vector3(0, 1.2f, -10f));
            var cam = camObj.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = 1.3f;
            cam.CullingMask = Layers.Mask(Layers.UI);
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = PColor.FromHex(0xF4F8FF);
            cam.TargetTexture = target;
            return target;
        }

        /// <summary>
        /// Sets the object first and then descends through its children, so parts nested at any
        /// depth are included.
        /// </summary>
        private static void SetLayer(SceneObject o, int layer)
        {
            o.Layer = layer;
            for (int i = 0; i < o.ChildCount; i++) SetLayer(o.GetChild(i), layer);
        }

        /// <summary>
        /// Passes through to UiKit.AddText, which takes colour before alignment, the reverse of the
        /// order here.
        /// </summary>
        private static Text Label(UiRect r, string value, float size, TextAlign align, PColor color, float outline)
            => UiKit.AddText(r, value, size, color, align, outline);
    }

    /// <summary>Entry of <c>--ui-demo [--size WxH] [--out DIR]</c>: the showcase in the game's window, scripted and saved with --out.</summary>
    private const int MaxFrames = 100_000;

    private const string Usage = """
        Usage: Splashbrawl.Samples --ui-demo [--size WxH] [--out DIR] [--frames N] [--uncapped]

        The interface showcase in a window. --out DIR plays a scripted tap and drag and saves pictures of frames 30,
        50 and 100 into DIR; --frames N (1-100000) ends after N frames (110 with --out); --size 64x64 to 8192x8192.
        """;

    /// <summary>
    /// Returns the exit code for bad options, so a caller can report and leave in one statement.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine($"splashbrawl: {message} (see --ui-demo --help)");
        return 2;
    }

    public static int Run(string[] args)
    {
        // The builder is only constructed here, which creates its shared meshes; the scene is made
        // later, when the window calls Build.
        var options = new WindowOptions { Builder = new Builder() };
        string? outDir = null;
        // Zero stands for no --frames given, and the code below relies on that to choose a
        // default.
        int frames = 0;
        bool uncapped = false;
        // args[0] is --ui-demo itself.
        for (int i = 1; i < args.Length; i++)
        {
            // Takes the value after an option and moves i onto it, so the loop does not read it as
            // an option. It returns null and leaves i alone when the option is the last argument.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "-h":
                case "--help":
                    Console.Out.WriteLine(Usage);
                    return 0;
                case "--size":
                    if (Next() is not { } size || !WindowOptions.TryParseSize(size, out int w, out int h))
                        return Fail("--size needs WxH from 64x64 to 8192x8192, e.g. 540x960");
                    options.Width = w;
                    options.Height = h;
                    break;
                case "--out":
                    if (Next() is not { } dir) return Fail("--out needs a folder");
                    // The check returns null for a usable folder and otherwise the reason, so a
                    // bad folder is reported before any window opens.
                    if (Splashbrawl.Platform.Storage.PathCheck.WritableFolder(dir) is { } why) return Fail("--out: " + why);
                    outDir = dir;
                    break;
                case "--frames":
                    // TryFrame stores the parsed number straight into frames; the upper limit is
                    // tested here.
                    if (Next() is not { } n || !PointerScript.TryFrame(n, out frames) || frames > MaxFrames)
                        return Fail($"--frames needs a whole number from 1 to {MaxFrames}");
                    break;
                case "--uncapped":
                    uncapped = true;
                    break;
                default:
                    return Fail($"unknown option '{args[i]}'");
            }
        }

        // Seven cues of the kind the game plays, to see what rendering them costs.
        var sw = Stopwatch.StartNew();
        // The clips are rendered only to be timed and are not played. The stopwatch stops before
        // the lengths are added up, so it covers the rendering alone.
        var cues = DemoCues();
        sw.Stop();
        float seconds = 0;
        foreach (var c in cues) seconds += c.Length;
        Console.WriteLine($"synth_ms: {sw.Elapsed.TotalMilliseconds:0.0} ({cues.Length} cues, {seconds:0.00} s of sound)");

        if (outDir != null)
        {
            // Hold the start button (pressed look), let go on it (a tap), switch sound off, then drag the card row.
            options.FixedFrameTime = 1 / 60f;
            options.Multisample = false;
            options.Uncapped = uncapped;
            // The default of 110 outlasts the drag, which ends at frame 90, and the last picture
            // at 100. A smaller --frames ends the run sooner: with 40, only the picture of frame
            // 30 falls within it.
            options.MaxFrames = frames > 0 ? frames : 110;
            options.ScreenshotDir = outDir;
            // Frame 30 is before any input, 50 is in the middle of the press on the start button,
            // and 100 is after the row has been dragged.
            foreach (var f in new[] { 30, 50, 100 }) options.ScreenshotFrames.Add(f);
            options.Script = new PointerScript();
            // Equal end points make the drag a press held from frame 40 to 60. Points are in a
            // 1080 x 1920 layout measured from the top: the panel's top edge is at 1920 - 80 - 820
            // = 1020, and the start button lies 120 below it, at 1140. Its x is the panel's left
            // edge, 60, plus 480.
            options.Script.AddDrag(new Vector2(540, 1140), new Vector2(540, 1140), 40, 60);
            // The sound button by the same sum: 60 + 150 = 210 and 1020 + 320 = 1340. It begins
            // after the first press has ended at 60.
            options.Script.AddDrag(new Vector2(210, 1340), new Vector2(210, 1340), 64, 66);   // sound off
            // Moves 500 units left over 20 frames, about 25 per frame, at the row's height: 1920 -
            // 80 - 210 = 1630.
            options.Script.AddDrag(new Vector2(800, 1630), new Vector2(300, 1630), 70, 90);
        }
        else if (frames > 0) options.MaxFrames = frames;
        var window = new GameWindow(options);
        var result = window.Run();
        // Only a run that failed before its first frame skips the report. One that drew frames and
        // then failed still prints its figures, and its exit code is returned at the end.
        if (result.Frames == 0 && result.ExitCode != 0) return result.ExitCode; // no window: it said why
        Console.WriteLine($"frames: {result.Frames}");
        Console.WriteLine($"frame_ms_median: {result.FrameMsMedian:0.00}");
        // This value comes from the window rather than the result, so it is read after Run has
        // returned.
        Console.WriteLine($"interface_draw_ms: {window.InterfaceDrawMs:0.00}");
        Console.WriteLine($"alloc_bytes_per_frame: {result.AllocBytesPerFrame:0.0}");
        Console.WriteLine($"exceptions: {result.Exceptions}");
        foreach (var f in result.Screenshots) Console.WriteLine($"wrote: {f}");
        Console.WriteLine($"ui-demo: {result.Screenshots.Count} files");
        return result.ExitCode;
    }

    /// <summary>Seven short cues: swing, hit, splash, victory, button, start and reward.</summary>
    internal static SoundClip[] DemoCues() => new[]
    {
        Synth.Render("attack", new SynthLayer { Wave = Waveform.Noise, Duration = 0.16f, Release = 0.08f, Attack = 0.03f, Volume = 0.6f, Filter = FilterKind.LowPass, Cutoff = 600, CutoffEnd = 4000, SteepFilter = true }),
        Synth.Render("hit",
            new SynthLayer { Wave = Waveform.Sine, Frequency = 180, FrequencyEnd = 50, Duration = 0.08f, Release = 0.12f, Volume = 0.9f },
            new SynthLayer { Wave = Waveform.Noise, Duration = 0.03f, Release = 0.05f, Volume = 0.5f, Filter = FilterKind.LowPass, Cutoff = 2500 }),
        Synth.Render("water",
            new SynthLayer { Wave = Waveform.Noise, Duration = 0.25f, Release = 0.45f, Attack = 0.01f, Decay = 0.2f, Sustain = 0.4f, Volume = 0.7f, Filter = FilterKind.LowPass, Cutoff = 3000, CutoffEnd = 400 },
            new SynthLayer { Wave = Waveform.Sine, Frequency = 500, FrequencyEnd = 1400, Duration = 0.1f, Release = 0.1f, Volume = 0.25f }),
        Synth.Render("victory",
            new SynthLayer { Wave = Waveform.Square, DutyCycle = 0.3f, Frequency = 523, Duration = 0.1f, Release = 0.05f, Volume = 0.3f },
            new SynthLayer { Wave = Waveform.Square, DutyCycle = 0.3f, Frequency = 659, Delay = 0.12f, Duration = 0.1f, Release = 0.05f, Volume = 0.3f },
            new SynthLayer { Wave = Waveform.Square, DutyCycle = 0.3f, Frequency = 784, Delay = 0.24f, Duration = 0.1f, Release = 0.05f, Volume = 0.3f },
            new SynthLayer { Wave = Waveform.Triangle, Frequency = 1047, Delay = 0.36f, Duration = 0.35f, Release = 0.3f, Volume = 0.4f, VibratoDepth = 0.01f }),
        Synth.Render("button", new SynthLayer { Wave = Waveform.Sine, Frequency = 900, FrequencyEnd = 300, Duration = 0.05f, Release = 0.06f, Volume = 0.6f }),
        Synth.Render("start",
            new SynthLayer { Wave = Waveform.Triangle, Frequency = 440, FrequencyEnd = 880, Duration = 0.3f, Release = 0.3f, Volume = 0.4f },
            new SynthLayer { Wave = Waveform.Sine, Frequency = 880, FrequencyEnd = 1760, Delay = 0.1f, Duration = 0.25f, Release = 0.3f, Volume = 0.25f }),
        Synth.Render("reward",
            new SynthLayer { Wave = Waveform.Sine, Frequency = 1319, Duration = 0.05f, Release = 0.25f, Volume = 0.4f },
            new SynthLayer { Wave = Waveform.Sine, Frequency = 1976, Delay = 0.07f, Duration = 0.05f, Release = 0.3f, Volume = 0.35f }),
    };
}
