using System.Diagnostics;
using Splashbrawl.Content;
using Splashbrawl.Desktop;
using Splashbrawl.Online;
using Splashbrawl.Party;
using Splashbrawl.Platform.Input;

namespace Splashbrawl.Harness;

/// <summary>
/// <c>online-window --role host|list|address --port N [--size WxH] [--seconds S]</c>: one real game window, in real
/// time, that plays one side of an online party on 127.0.0.1 by the game's own injected input: it opens the join
/// screen with the title's PARTY button and then presses keys as a player would. <c>host</c> presses H (Host
/// online) and joins and readies the left keys' player; <c>list</c> presses J (Join online), waits for the party in
/// the list, goes up onto it and presses Space; <c>address</c> presses J and types 127.0.0.1:N and Enter. Once in a
/// round every side runs its player about. Lines <c>state: ...</c> say how far it got (<c>hosting</c>, <c>listed</c>,
/// <c>joined</c>, <c>placed</c>, <c>round</c>); it closes after S seconds. Two of these on one display are the two-window check
/// (<c>tools/online-windows.sh</c>). It never pauses when its window loses the focus, so both can play at once.
/// </summary>
public static class OnlineWindowVerb
{
    /// <summary>The options the verb takes.</summary>
    public static readonly string[] Options = { "--role NAME", "--port N", "--size WxH", "--seconds S" };

    private enum Step { Title, JoinScreen, Hosting, Listing, Connecting, Joined, InParty, Round }

    public static int Run(string[] args, TextWriter output)
    {
        var a = new VerbArgs("online-window", args, Options);
        string role = a.Value("--role") ?? "";
        if (role is not ("host" or "list" or "address")) return Fail("--role must be host, list or address");
        if (a.Value("--port") == null) return Fail("--port N is required (the party's port on 127.0.0.1)");
        int port = a.Int("--port", 0, min: 1024, max: 65535);
        float seconds = a.Float("--seconds", 90f, min: 5f, max: 600f);
        var options = new WindowOptions { Seed = port + role.Length, PauseWhenAway = false, OnlinePort = port, OnlineLoopback = true };
        if (a.Value("--size") is { } size)
        {
            if (!WindowOptions.TryParseSize(size, out int w, out int h)) return Fail("--size needs WxH");
            options.Width = w;
            options.Height = h;
        }
        var scene = new GameScene();
        scene.Party.LoopbackOnly = true;
        options.Builder = scene;
        var clock = Stopwatch.StartNew();
        var step = Step.Title;
        int at = 0; // the frame the current step began
        int presses = 0;
        void Say(string state)
        {
            output.WriteLine("state: " + state);
            output.Flush();
        }
        options.BeforeFrame = frame =>
        {
            var host = scene.Parts?.Scene.Host;
            var party = PartyContent.Last;
            if (host == null) return;
            if (clock.Elapsed.TotalSeconds > seconds) { host.Quit(); return; }
            var keys = host.Keyboard;
            var link = scene.Party;
            void Next(Step s) { step = s; at = frame; presses = 0; }
            switch (step)
            {
                case Step.Title:
                    // The title settles for a moment, then its PARTY button.
                    if (frame < 60 || party?.PartyButton == null) return;
                    party.PartyButton.Click();
                    Next(Step.JoinScreen);
                    return;
                case Step.JoinScreen:
                    if (frame - at < 30 || party?.Join is not { IsOpen: true } join) return;
                    keys.Tap(role == "host" ? JoinScreenCtrl.HostKey(host.Bindings) : JoinScreenCtrl.JoinKey(host.Bindings));
                    Next(role == "host" ? Step.Hosting : Step.Listing);
                    return;
                case Step.Hosting:
                    if (link.OnlineHost == null) return;
                    if (presses == 0 && frame == at + 1) Say("hosting 127.0.0.1:" + link.OnlineHost.Port);
                    // The left keys' player joins, then readies: the round starts once the other side is ready too.
                    if (presses < 2 && frame - at >= 30 * (presses + 1)) { keys.Tap(host.Bindings.Set1.Confirm); presses++; }
                    if (party?.Manager != null) { Say("round"); Next(Step.Round); }
                    return;
                case Step.Listing:
                    if (party?.Join?.JoinOnline is not { IsOpen: true } panel) return;
                    if (role == "address")
                    {
                        if (frame - at == 30) keys.Type("127.0.0.1:" + port);
                        else if (frame - at == 40) { keys.Tap(KeyCode.Enter); Next(Step.Connecting); }
                        return;
                    }
                    if (panel.Shown.Count == 0) return;
                    // A moment with the party in the list (the two-window check can picture it), then up onto it and Space.
                    if (presses == 0) { Say("listed " + panel.Shown[0].Name + " " + panel.Shown[0].Address); presses = 1; at = frame; }
                    else if (presses == 1 && frame - at == 120) { keys.Tap(KeyCode.Up); presses = 2; at = frame; }
                    else if (presses == 2 && frame - at == 20) { keys.Tap(host.Bindings.Set1.Confirm); Next(Step.Connecting); }
                    return;
                case Step.Connecting:
                    if (link.OnlineClient is not { State: OnlineClientState.Joined }) return;
                    Say("joined");
                    Next(Step.Joined);
                    return;
                case Step.Joined:
                    // The scene loaded again; the player takes a place on the host's join screen and, a while later
                    // (long enough for a picture of the places), readies.
                    if (presses < 2 && frame - at >= 60 + 150 * presses)
                    {
                        keys.Tap(host.Bindings.Set1.Confirm);
                        if (++presses == 1) Say("placed");
                    }
                    if (link.OnlineRound is { } round && presses == 2 && round.State is PartyRoundState.Intro or PartyRoundState.Play && !round.JoinOpen)
                    {
                        Say("round");
                        Next(Step.Round);
                    }
                    if (link.OnlineClient is { State: OnlineClientState.Ended } ended) { Say("ended " + ended.EndText); Next(Step.InParty); }
                    return;
                case Step.Round:
                    // Run about: a second each way, round and round, so both windows show the fighters moving.
                    int phase = (frame - at) / 60 % 4;
                    keys.SetRaw(phase switch { 0 => host.Bindings.Set1.Right, 1 => host.Bindings.Set1.Up, 2 => host.Bindings.Set1.Left, _ => host.Bindings.Set1.Down }, true);
                    return;
            }
        };
        var result = new GameWindow(options).Run();
        if (result.Frames == 0 && result.ExitCode != 0) return result.ExitCode; // no window (it said why)
        output.WriteLine($"frames: {result.Frames}");
        output.WriteLine($"exceptions: {result.Exceptions}");
        output.WriteLine("step: " + step.ToString().ToLowerInvariant());
        return result.ExitCode;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"online-window: {message}");
        return 2;
    }
}
