/*
 * Runs HUD helpers frame by frame and checks what the card, the chores list and the objective line
 * then show. Two of the card tests use CardRig, a bare scene with a player, a card and a Keys
 * device that stands in for the keyboard; others start the real house level, where cutscenes and
 * chores affect the timing. Time passes through Frame, Frames and Seconds on the host, so each
 * test changes something, runs frames, and then reads active flags, text or alpha.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Level;

/// <summary>The HUD's helpers: the controls card that gets out of the way, and the objective line.</summary>
public class HudHelperTests
{
    /// <summary>
    /// Holds whatever keys a test puts in Down. Poll clears the frame's key array before filling
    /// it, so a key taken out of Down reads as released on the next frame instead of sticking.
    /// </summary>
    private sealed class Keys : IInputDevice
    {
        public readonly HashSet<Key> Down = new();
        public void Poll(InputFrame frame)
        {
            Array.Clear(frame.Keys);
            foreach (var k in Down) frame.Keys[(int)k] = true;
        }
    }

    private sealed class CardRig : IDisposable
    {
        /// <summary>
        /// The data folder is a new one per rig because the card's showings are remembered there:
        /// with a folder already used for two levels the card would start hidden and the timing
        /// tests would fail at their first assertion.
        /// </summary>
        public readonly StepByStepHost Host = GameHost.Empty(dataDir: TempDir.Create());
        public readonly Keys Keys = new();
        public SceneObject Card = null!, Player = null!;
        public UiText Text = null!;

        public CardRig()
        {
            Host.Runtime.Input.Device = Keys;
            Host.Run(s =>
            {
                Player = s.CreateObject("Player");
                var help = s.CreateObject("Help");
                Card = s.CreateObject("Card");
                Card.SetParent(help);
                Card.AddComponent(new UiImage { Color = new Color(0, 0, 0, 0.7f) });
                var t = s.CreateObject("HelpText");
                t.SetParent(Card);
                Text = t.AddComponent<UiText>();
                help.AddComponent(new ControlsHint { player = Player });
            });
            Host.Frame();
        }

        /// <summary>
        /// One frame with the key down and one with it up, so that a second Tap of the same key
        /// counts as a new press.
        /// </summary>
        public void Tap(Key key) { Keys.Down.Add(key); Host.Frame(); Keys.Down.Remove(key); Host.Frame(); }
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Brackets the fade from both sides: untouched at 11.5 s, partly transparent but still active
    /// at 12.2 s, inactive at 13.2 s.
    /// </summary>
    [Fact]
    public void TheCardFadesOutAfterTwelveSecondsStandingStill()
    {
        using var rig = new CardRig();
        Assert.True(rig.Card.ActiveSelf);
        rig.Host.Seconds(11.5);
        Assert.True(rig.Card.ActiveSelf);
        rig.Host.Seconds(0.7);
        Assert.True(rig.Card.ActiveSelf);
        Assert.True(rig.Text.Color.A < 1f, "it is fading");
        rig.Host.Seconds(1);
        Assert.False(rig.Card.ActiveSelf);
    }

    [Fact]
    public void WalkingForAFewSecondsSendsTheCardAwayAndF1BringsItBackToStay()
    {
        using var rig = new CardRig();
        // 300 frames of 0.03 move the player 9 units in about five seconds, well short of the
        // twelve-second limit, so it must be the walking that dismisses the card.
        for (var i = 0; i < 60 * 5; i++) { rig.Player.Position += new Vector3(0.03f, 0, 0); rig.Host.Frame(); }
        Assert.False(rig.Card.ActiveSelf);

        rig.Tap(Key.F1);
        rig.Host.Seconds(1);
        Assert.True(rig.Card.ActiveSelf);
        Assert.Equal(1f, rig.Text.Color.A, 3);
        rig.Host.Seconds(20); // brought back by hand, it stays
        Assert.True(rig.Card.ActiveSelf);
        rig.Tap(Key.F1);
        rig.Host.Seconds(1);
        Assert.False(rig.Card.ActiveSelf);
    }

    /// <summary>
    /// The card's clock must stand still during both cutscenes. The opening alone outlasts the
    /// twelve seconds, yet the card is there after it.
    /// </summary>
    [Fact]
    public void InTheHouseTheCardCountsOnlyTheTimeTheBoyCanMove()
    {
        using var host = GameHost.Start(2);
        host.Seconds(18.1); // the whole start cutscene
        Assert.NotNull(host.Runtime.Find("/HUD/Help/Card"));
        host.Seconds(8);
        // Starts the shower cutscene. After it, 15.5 s have gone by since the opening, but only
        // about 9.5 s with the player free, so the card must still be opaque; four more seconds
        // bring that to about 13.5 s, enough for the wait and the fade.
        GamePlayManager.Of(host.Runtime)!.SkipBathCutscenePlay();
        host.Seconds(6.5); // the shower runs 6 s and hands back by itself
        Assert.NotNull(host.Runtime.Find("/Player"));
        host.Seconds(1);
        var card = host.Runtime.Find("/HUD/Help/Card");
        Assert.NotNull(card);
        Assert.Equal(1f, card!.GetComponentInChildren<UiText>()!.Color.A, 3);
        host.Seconds(4);
        Assert.Null(host.Runtime.Find("/HUD/Help/Card"));
    }

    [Fact]
    public void TheChoresCardTicksOffEachChoreOnceDoneAndPaysNothing()
    {
        using var host = GameHost.Start(2);
        host.Frame();
        var gm = GamePlayManager.Of(host.Runtime)!;
        gm.SkipCutscene();
        host.Frame();
        host.Runtime.Find("/Player")!.Position = new Vector3(-0.5f, 0f, 11.5f); // in the washroom, where brushing is offered
        host.Frames(5);
        Assert.NotNull(host.Runtime.Find("/HUD/BrushButton"));
        var list = host.Runtime.Find("/GameManager")!.GetComponent<ChoreList>()!;
        string Line(string n) => host.Runtime.Find("/HUD/Chores/" + n)!.GetComponent<UiText>()!.Text;
        Assert.Equal((ChoreList.Todo + "Brush your teeth", ChoreList.Todo + "Read a book", ChoreList.Todo + "Take a shower"), (Line("Brush"), Line("Book"), Line("Shower")));

        // brushing counts in several goes; a short one is not enough by itself
        gm.Brush(); host.Seconds(1.2); gm.BrushPointerUp(); host.Seconds(1);
        Assert.False(list.BrushDone);
        // Adds 1 s to the earlier 1.2 s. The second of rest between them did not count, or the
        // chore would have been ticked at the check above.
        gm.Brush(); host.Seconds(1); gm.BrushPointerUp(); host.Frame();
        Assert.True(list.BrushDone);
        Assert.Equal(ChoreList.Done + "Brush your teeth", Line("Brush"));

        // the book counts while it lies open, not while it closes
        gm.BookOn(); host.Seconds(1); gm.BookOffer(); host.Seconds(3);
        Assert.False(list.ReadDone);
        // Open time adds up across readings: 1 s before and 1.2 s now finish the chore, while the
        // 3 s after BookOffer added nothing.
        gm.BookOn(); host.Seconds(1.2);
        Assert.True(list.ReadDone);
        Assert.Equal(ChoreList.Done + "Read a book", Line("Book"));

        Assert.False(list.ShowerDone);
        gm.SkipBathCutscenePlay(); host.Frame();
        gm.SkipBathCutscene(); host.Frame();
        Assert.True(list.ShowerDone);
        Assert.Equal(ChoreList.Done + "Take a shower", Line("Shower"));
        Assert.Equal(0, host.Runtime.Prefs.GetInt("Gold"));
    }

    [Fact]
    public void TheCardShowsByItselfOnTheFirstTwoLevelsOnly()
    {
        // Shared by the three runs on purpose: the number of showings survives from one host to
        // the next through this folder. Runs 0 and 1 show the card, run 2 does not.
        var data = TempDir.Create();
        for (var run = 0; run < 3; run++)
        {
            using var host = GameHost.Empty(dataDir: data);
            SceneObject card = null!;
            host.Run(s =>
            {
                var help = s.CreateObject("Help");
                card = s.CreateObject("Card");
                card.SetParent(help);
                help.AddComponent<ControlsHint>();
            });
            host.Frames(2);
            Assert.Equal(run < 2, card.ActiveSelf);
        }
    }

    /// <summary>
    /// The same hidden icon means two things, depending on whether it was shown before: "find" at
    /// first, "out" afterwards. The frame between the two changes is needed for the component to
    /// notice that the key was held.
    /// </summary>
    [Fact]
    public void TheObjectiveFollowsTheKey()
    {
        using var host = GameHost.Empty();
        SceneObject icon = null!;
        UiText text = null!;
        host.Run(s =>
        {
            icon = s.CreateObject("KeyIcon");
            icon.SetActive(false);
            var o = s.CreateObject("Objective");
            text = o.AddComponent<UiText>();
            o.AddComponent(new ObjectiveText { keyIcon = icon, searching = "find", haveKey = "have", wayOpen = "out" });
        });
        host.Frame();
        Assert.Equal("find", text.Text);
        icon.SetActive(true);
        host.Frame();
        Assert.Equal("have", text.Text);
        icon.SetActive(false); // the key opened a door
        host.Frame();
        Assert.Equal("out", text.Text);
    }
}
