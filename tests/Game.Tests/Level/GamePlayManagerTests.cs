/*
 * Plays a level through a simulated host and checks its manager: the cutscene hand-over, clock,
 * pause, advertisements, rewards, brush, book, alarm and exits. Each test except the clock-text
 * theory builds its own LevelFixture, calls operations on `f.Gm`, moves time on with `f.Host`,
 * then reads panels, counters, events or gold. Time advances only when the test runs frames, at 60
 * to the second, so a limit can be checked one frame before and on the frame itself. Order
 * matters: most tests skip the cutscene first, because the level clock and the two-minute ad
 * rhythm count from the hand-over.
 */
using Engine;
using Engine.Audio;
using Xunit;
using Game.Tests.Support;

namespace Game.Tests.Level;

public class GamePlayManagerTests
{
    [Fact]
    public void WithoutSkipControlPassesAtEighteenSecondsAndTheClockStartsThere()
    {
        using var f = new LevelFixture();
        f.Host.Frame();
        Assert.Same(f.Gm, GamePlayManager.Of(f.Host.Runtime));
        Assert.True(f.Gm.Env!.ActiveSelf);
        Assert.Equal(1, f.Ads!.Banners);
        // The frame already run counts too: 1 + 1078 makes 1079 of the 1080 frames in 18 s. That
        // is why two frames are taken off, and why the single frame below is the one that hands
        // over.
        f.Host.Seconds(18 - 1 / 60.0 * 2); // one frame short of 18 s
        Assert.False(f.Gm.fpsPlayer!.ActiveSelf);
        Assert.True(f.Gm.startingCutscene!.ActiveSelf);
        f.Host.Frame();
        Assert.True(f.Gm.fpsPlayer.ActiveSelf);
        Assert.True(f.Gm.fpsControl!.ActiveSelf);
        Assert.False(f.Gm.startingCutscene.ActiveSelf);
        // Compared to three decimals because game time is a float; an exact comparison could fail
        // on rounding alone.
        Assert.Equal(18f, f.Gm.startTime, 3);
        f.Host.Frame();
        Assert.Equal("00:00", f.Gm.gameTimeText!.Text);
    }

    [Fact]
    public void SkipHandsOverAtOnceAndNothingMoreHappensAtEighteenSeconds()
    {
        using var f = new LevelFixture();
        f.Host.Seconds(5);
        f.Gm.SkipCutscene();
        var skippedAt = GameTime.Now;
        Assert.True(f.Gm.fpsPlayer!.ActiveSelf);
        Assert.Equal(skippedAt, f.Gm.startTime);
        f.Gm.SkipCutscene(); // a second press changes nothing
        Assert.Equal(skippedAt, f.Gm.startTime);
        // Runs to 19.5 s of level time, past the 18 s at which the cutscene would have ended by
        // itself. A hand-over repeated there would restart the clock and show about 00:01 instead
        // of 00:14.
        f.Host.Seconds(14.5);
        Assert.Equal(skippedAt, f.Gm.startTime);
        Assert.Equal("00:14", f.Gm.gameTimeText!.Text);
        // exactly one ad timer: one interstitial 120 s after the skip
        f.Host.Seconds(106);
        // Now 14.5 + 106 = 120.5 s after the skip. If the second press had started a timer of its
        // own, two interstitials would have been counted here.
        Assert.Equal(1, f.Ads!.Interstitials);
    }

    [Fact]
    public void InterstitialsFollowTheTwoMinuteRhythmAndAreSkippedWhilePausedOrAfterCompletion()
    {
        using var f = new LevelFixture();
        f.Host.Frame();
        f.Gm.SkipCutscene();
        // The calls fall at multiples of 120 s from the skip. The waits add up to 119.9, 120.1,
        // 240.1, 360.1 (paused), 480.1, 600.1 (completed) and 720.1 s, so after the first check
        // each wait crosses exactly one call.
        f.Host.Seconds(119.9);
        Assert.Equal(0, f.Ads!.Interstitials);
        f.Host.Seconds(0.2);
        Assert.Equal(1, f.Ads.Interstitials);
        f.Host.Seconds(120);
        Assert.Equal(2, f.Ads.Interstitials);

        f.Gm.PauseGame();
        Assert.True(f.Gm.PausePanel!.ActiveSelf);
        f.Host.Seconds(120);
        Assert.Equal(2, f.Ads.Interstitials); // requested while paused: skipped
        f.Gm.ResumeGame();
        Assert.False(f.Gm.PausePanel.ActiveSelf);
        f.Host.Seconds(120);
        Assert.Equal(3, f.Ads.Interstitials);

        f.Gm.CompleteShow();
        Assert.Equal(4, f.Ads.Interstitials); // completion asks for one itself
        f.Host.Seconds(120);
        Assert.Equal(4, f.Ads.Interstitials);
        // pausing and resuming after completion lets the rhythm's interstitials through again
        f.Gm.PauseGame();
        f.Gm.ResumeGame();
        f.Host.Seconds(120);
        Assert.Equal(5, f.Ads.Interstitials);
        // The whole event log in order: pausing and completing are reported, while resuming,
        // skipping the cutscene and showing an interstitial add nothing.
        Assert.Equal(new[] { "Tovrin_Pause", "Tovrin_Complete", "Tovrin_Pause" }, f.Events);
    }

    [Fact]
    public void PauseHoldsTheLevelStillWhileTheAdRhythmGoesOnInRealTime()
    {
        using var f = new LevelFixture();
        f.Host.Frame();
        f.Gm.SkipCutscene();
        f.Host.Seconds(100);
        // Raised directly before the pause so that its full second is still to run. The panel must
        // stay hidden through 60 s of pause and appear within 1.1 s of resuming.
        f.Gm.RaiseAlarm(); // its fail panel is a second of game time away
        f.Gm.PauseGame();
        Assert.Equal(0f, GameTime.Scale);
        var clock = f.Gm.gameTimeText!.Text;
        f.Host.Seconds(30);
        // Sets the scale back to 1 from outside while the panel is open. The clock and the alarm
        // must stand still for the next 30 s as well, so the pause cannot depend on the scale
        // keeping its value of 0.
        GameTime.Scale = 1f; // a full-screen ad closing gives back the scale it found
        f.Host.Seconds(30);
        Assert.Equal(clock, f.Gm.gameTimeText.Text);
        Assert.False(f.Gm.FailPanel!.ActiveSelf, "the level went on behind the pause panel");
        Assert.Equal(0, f.Ads!.Interstitials); // the rhythm's call at 120 s fell in the pause and was skipped
        f.Gm.ResumeGame();
        Assert.Equal(1f, GameTime.Scale);
        f.Host.Seconds(1.1);
        Assert.True(f.Gm.FailPanel.ActiveSelf);
        // the rhythm counts real seconds from the hand-over: the next call is at 240 s, pause or not
        f.Host.Seconds(240 - 161.1 - 0.2);
        Assert.Equal(0, f.Ads.Interstitials);
        // Real time since the hand-over is 100 + 30 + 30 + 1.1 + 78.7 = 239.8 s before this wait
        // and 240.2 s after it, which brackets the second call.
        f.Host.Seconds(0.4);
        Assert.Equal(1, f.Ads.Interstitials);
    }

    [Theory]
    [InlineData("GameRestart", "House")]
    [InlineData("GameHome", "Menu")]
    public void LeavingFromThePausePanelGivesTheNextSceneRunningTime(string operation, string scene)
    {
        using var f = new LevelFixture();
        f.Host.Frame();
        f.Gm.SkipCutscene();
        f.Gm.PauseGame();
        f.Gm.PauseGame(); // a second pause must not take the frozen scale for the one to give back
        // The operation is found by its name, so renaming the method still compiles and fails only
        // when the test runs. It must stay public and take no arguments. The scene change is
        // checked after one more frame.
        typeof(GamePlayManager).GetMethod(operation)!.Invoke(f.Gm, null);
        f.Host.Frame();
        Assert.Equal(scene, f.Host.Runtime.Scenes.ActiveName);
        Assert.Equal(1f, GameTime.Scale);
    }

    [Fact]
    public void TheCompletionPanelKeepsTheEscapeTimeWhileTheClockRunsOn()
    {
        using var f = new LevelFixture();
        f.Host.Seconds(2);
        f.Gm.SkipCutscene();
        f.Host.Seconds(75.5);
        f.Gm.CompleteShow();
        // 75.5 s is cut to whole seconds, not rounded. After 30 more seconds the running clock
        // reads 105.5 s as 01:45, while this text must keep the time of the first completion.
        Assert.Equal("Escaped in 01:15", f.Gm.EscapeTimeText!.Text);
        Assert.Equal(75.5f, f.Gm.EscapeSeconds, 1);
        f.Host.Seconds(30);
        f.Gm.CompleteShow(); // a second entry into the exit zone changes nothing
        Assert.Equal("Escaped in 01:15", f.Gm.EscapeTimeText.Text);
        Assert.Equal("01:45", f.Gm.gameTimeText!.Text);
    }

    [Fact]
    public void TheEscapeRewardIsOnDiskByTheTimeTheCompletionPanelShows()
    {
        // preferences are written off the game thread; the reward alone is waited for, so that quitting from
        // the panel's first frame (or a crash then) cannot lose it
        var dir = TempDir.Create();
        using var f = new LevelFixture(dataDir: dir);
        f.Host.Runtime.Prefs.SetInt(GamePlayManager.GoldKey, 1000);
        f.Host.Seconds(2);
        f.Gm.SkipCutscene();
        f.Host.Seconds(1);
        f.Gm.CompleteShow();
        Assert.True(f.Gm.CompletePanel!.ActiveSelf);
        // A second store opened on the same directory does the reading, so a value held only in
        // the running game's memory cannot satisfy the check. No frame runs after the completion,
        // so the write must be finished when CompleteShow returns.
        Assert.Equal(1000 + GamePlayManager.LevelReward, new PreferencesStore(dir).GetInt(GamePlayManager.GoldKey));
    }

    /// <summary>
    /// Fractions are dropped, and minutes are not carried into hours: 754.5 s is 12 × 60 + 34.5,
    /// giving 12:34, and 6000 s gives 100:00 with three digits.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(754.5f, "12:34")]
    [InlineData(6000f, "100:00")]
    public void ClockShowsWholeMinutesAndSeconds(float elapsed, string expected)
        => Assert.Equal(expected, GamePlayManager.ClockText(elapsed));

    [Fact]
    public void ClockCountsFromTheHandOver()
    {
        using var f = new LevelFixture();
        f.Host.Seconds(2);
        f.Gm.SkipCutscene();
        f.Host.Seconds(60);
        Assert.Equal("01:00", f.Gm.gameTimeText!.Text);
    }

    /// <summary>
    /// "complete" adds 250, "total" doubles the whole balance, and "level" and "plainlevel" add 250
    /// again: 1000 completes to 1250, then "total" makes 2500 or "level" 1500. The level text
    /// starts from the 250 reward and grows by 250 a press, 500 then 750, even when the balance is
    /// already full. Sums beyond int.MaxValue stop there: 2,000,000,000 doubled would be
    /// 4,000,000,000, which an int cannot hold.
    /// </summary>
    public static IEnumerable<object[]> Rewards() => new[]
    {
        // starting gold, operations, expected gold, expected total text, expected level text
        new object[] { 1000, "complete", 1250, "", "" },
        new object[] { 1000, "complete complete", 1250, "", "" }, // an attempt completes once
        new object[] { 1000, "complete total", 2500, "2500", "" },
        new object[] { 1000, "complete level", 1500, "1500", "500" },
        new object[] { 1000, "complete level level", 1750, "1750", "750" },
        new object[] { 1000, "complete plainlevel", 1500, "1500", "500" },
        new object[] { 0, "total", 0, "0", "" },
        new object[] { int.MaxValue - 100, "complete", int.MaxValue, "", "" },
        new object[] { 2_000_000_000, "total", int.MaxValue, "2147483647", "" },
        new object[] { int.MaxValue, "level", int.MaxValue, "2147483647", "500" },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void RewardsAddToTheBalanceAndStopAtTheLargestValue(int gold, string ops, int expected, string totalText, string levelText)
    {
        using var f = new LevelFixture();
        f.Host.Frame();
        Prefs.SetInt("Gold", gold);
        foreach (var op in ops.Split(' '))
        {
            // There is no default case: a misspelt operation in a row is passed over silently and
            // shows up only if the expected values then differ.
            switch (op)
            {
                case "complete": f.Gm.CompleteShow(); break;
                case "total": f.Gm.DoubleRewardTotalGame(); break;
                case "level": f.Gm.DoubleRewardTotal(); break;
                case "plainlevel": f.Gm.DoubleRewardLevel(); break;
            }
        }
        Assert.Equal(expected, Prefs.GetInt("Gold"));
        Assert.Equal(totalText, f.Gm.VictoryTotalText!.Text);
        Assert.Equal(levelText, f.Gm.VictoryLevelText!.Text);
        // Completion is logged once however often the row repeats it, and not at all in rows that
        // only press reward buttons.
        Assert.Equal(ops.Split(' ').Contains("complete") ? 1 : 0, f.Events.Count(e => e == "Tovrin_Complete"));
    }

    [Fact]
    public void DoubleRewardButtonsPayOnlyAfterTheRewardedVideo()
    {
        using var f = new LevelFixture();
        f.Host.Frame();
        Prefs.SetInt("Gold", 1250);
        f.Ads!.VideoReady = false;
        // With no video ready the request is dropped, not kept for later. Had it been held, the
        // balance would have been doubled once a video became available, and the 1500 below would
        // not come out.
        f.Gm.DoubleRewardTotalAds();
        f.Host.Frames(3);
        Assert.Equal(1250, Prefs.GetInt("Gold"));
        f.Ads.VideoReady = true;
        f.Gm.DoubleRewardLevelAds();
        Assert.Equal(1250, Prefs.GetInt("Gold")); // not before the service's next frame
        f.Host.Frame();
        Assert.Equal(1500, Prefs.GetInt("Gold"));
        // This button doubles the balance, 1500 to 3000, whereas the level button before it added
        // a flat 250.
        f.Gm.DoubleRewardAds();
        f.Host.Frame();
        Assert.Equal(3000, Prefs.GetInt("Gold"));
    }

    [Fact]
    public void WithoutServicesTheLevelStillPaysAndTheAdButtonsDoNothing()
    {
        using var f = new LevelFixture(services: false);
        f.Host.Frame();
        f.Gm.SkipCutscene();
        f.Gm.CompleteShow();
        f.Gm.DoubleRewardTotalAds();
        f.Gm.DoubleRewardLevelAds();
        // Long enough to pass the 120 s call of the ad rhythm, which must do no harm without an ad
        // service. The 250 gold is the level reward alone, so neither ad button paid.
        f.Host.Seconds(130);
        Assert.Equal(250, Prefs.GetInt("Gold"));
        Assert.True(f.Gm.CompletePanel!.ActiveSelf);
    }

    [Fact]
    public void HoldingTheBrushCyclesTheThreeEffectsAndReleasingHidesThemAndFreezesTheBrush()
    {
        using var f = new LevelFixture();
        f.Host.Frame();
        var anim = LevelFixture.Anim(f.Gm.Brushhandle);
        Assert.Equal(0f, anim.Speed);
        f.Gm.Brush();
        Assert.Equal(1f, anim.Speed);
        Assert.Equal("Brush", anim.CurrentStateName);
        // Lists the active effects by number, counted from 1, so BrushParti[0] reads as "1". An
        // empty string means none is shown, and two at once would read as, say, "12".
        string Shown() => string.Concat(f.Gm.BrushParti.Select((o, i) => o!.ActiveSelf ? (i + 1).ToString() : ""));
        var seen = new List<(double, string)>();
        for (var i = 0; i < 210; i++) // 3.5 s
        {
            f.Host.Frame();
            var s = Shown();
            // Stores a state only when it differs from the last, with the time in seconds. The
            // first frame gives 1/60, rounded to 0.02, and the changes land on frames 60, 120 and
            // 180.
            if (seen.Count == 0 || seen[^1].Item2 != s) seen.Add((Math.Round((i + 1) / 60.0, 2), s));
        }
        Assert.Equal(new (double, string)[] { (0.02, ""), (1.0, "3"), (2.0, "1"), (3.0, "2") }, seen);
        f.Gm.BrushPointerUp();
        Assert.Equal("", Shown());
        Assert.Equal(0f, anim.Speed);
        Assert.False(f.Gm.BrushCoroutine);
        // Five seconds is longer than the three-second cycle, so an effect loop still running
        // after the release would have shown something by now.
        f.Host.Seconds(5);
        Assert.Equal("", Shown());
    }

    [Fact]
    public void BrushingGoesOnInCyclesWhileHeld()
    {
        using var f = new LevelFixture();
        f.Host.Frame();
        f.Gm.Brush();
        f.Host.Seconds(3.5);
        Assert.True(f.Gm.BrushParti[1]!.ActiveSelf);
        // Effects change each second in the order 3, 1, 2 and then 3 again, so 3.5 s falls in
        // effect 2 and 4.5 s in effect 3 of the next round. The array index is one less than the
        // effect's number.
        f.Host.Seconds(1); // the next cycle: effect 2 stays for a second, then effect 3
        Assert.True(f.Gm.BrushParti[2]!.ActiveSelf);
    }

    [Fact]
    public void BookClosesTwoAndAHalfSecondsAfterLeavingEvenWhenReopenedMeanwhile()
    {
        using var f = new LevelFixture();
        f.Host.Frame();
        f.Gm.BookOn();
        Assert.True(f.Gm.Book!.ActiveSelf);
        Assert.Equal("BookOpen", LevelFixture.Anim(f.Gm.Book).CurrentStateName);
        f.Gm.BookOffer();
        Assert.Equal("BookClose", LevelFixture.Anim(f.Gm.Book).CurrentStateName);
        f.Host.Seconds(1);
        // Reopening neither cancels nor postpones the pending close. Counted from BookOffer, the
        // checks fall at 2.45 s, still open, and 2.55 s, closed.
        f.Gm.BookOn();
        Assert.True(f.Gm.Book.ActiveSelf);
        f.Host.Seconds(1.45);
        Assert.True(f.Gm.Book.ActiveSelf);
        f.Host.Seconds(0.1);
        Assert.False(f.Gm.Book.ActiveSelf);
    }

    [Fact]
    public void AlarmSoundsAndFailsTheLevelOneSecondLater()
    {
        using var f = new LevelFixture();
        f.Host.Frame();
        f.Gm.RaiseAlarm();
        var source = f.Gm.AlramAudioSource!.GetComponent<AudioSource>()!;
        Assert.Same(f.Gm.AlramAudioClip[1], source.Clip);
        Assert.True(source.IsPlaying);
        f.Host.Frames(59);
        Assert.False(f.Gm.FailPanel!.ActiveSelf);
        f.Host.Frame();
        Assert.True(f.Gm.FailPanel.ActiveSelf);
        f.Gm.RaiseAlarm(); // a door opened within the alarm's second, and one after: the level fails once
        // Each repeated alarm gets three seconds, well beyond the one second an alarm needs to
        // fail the level, so a second failure would have reached the event log.
        f.Host.Seconds(3);
        f.Gm.RaiseAlarm();
        f.Host.Seconds(3);
        Assert.Equal(new[] { "Tovrin_Failed" }, f.Events);
        Assert.Equal(GamePlayManager.AlarmWentOff, f.Gm.FailCause);
    }

    [Fact]
    public void ShowerCutsceneTakesThePlayerAwayAndGivesHimBack()
    {
        using var f = new LevelFixture();
        f.Host.Frame();
        f.Gm.SkipCutscene();
        f.Gm.SkipBathCutscenePlay();
        Assert.False(f.Gm.fpsPlayer!.ActiveSelf);
        Assert.False(f.Gm.fpsControl!.ActiveSelf);
        Assert.True(f.Gm.BathCutscene!.ActiveSelf);
        f.Gm.SkipBathCutscene();
        Assert.True(f.Gm.fpsPlayer.ActiveSelf);
        Assert.True(f.Gm.fpsControl.ActiveSelf);
        Assert.False(f.Gm.BathCutscene.ActiveSelf);
        // No frame has run since the hand-over, so the two-minute rhythm cannot have asked for
        // this one; it comes from the shower calls themselves.
        Assert.Equal(1, f.Ads!.Interstitials);
    }

    [Theory]
    [InlineData("GameHome", "Menu", "Tovrin_Home")]
    [InlineData("GameRestart", "House", null)]
    [InlineData("GameCompleteNext", "House", "Tovrin_CompleteNext")]
    public void LeavingTheLevelLoadsTheMenuOrAFreshLevel(string operation, string scene, string? evt)
    {
        using var f = new LevelFixture();
        f.Host.Frame();
        var analytics = f.Analytics!;
        typeof(GamePlayManager).GetMethod(operation)!.Invoke(f.Gm, null);
        // Events are compared before the next frame because the operation logs them while it runs.
        // The scene name is read only after that frame, when the load has taken effect. A null
        // event means nothing may be logged.
        Assert.Equal(evt is null ? Array.Empty<string>() : new[] { evt }, analytics.Events.ToArray());
        f.Host.Frame();
        Assert.Equal(scene, f.Host.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void EachAttemptActivatesExactlyOneOfTheThreeKeys()
    {
        var seen = new HashSet<int>();
        // Fixed seeds keep the draw repeatable. One seed shows only that its key index lies from 0
        // to 2; the twelve together must reach all three keys, so a change in how random numbers
        // are drawn can alter which seeds cover them.
        for (ulong seed = 1; seed <= 12; seed++)
        {
            using var f = new LevelFixture(seed: seed);
            f.Host.Frame();
            var k = f.ActiveKey();
            Assert.InRange(k, 0, 2);
            seen.Add(k);
        }
        Assert.Equal(3, seen.Count);
    }
}
