/*
 * Plays the boy through the real house with a steering helper until Mom or Dad catches him, then
 * measures in frames how long the catch takes to bring up the fail panel. Start supplies a running
 * house past its cutscene, and RunUntilFailPanel steps it until the panel is active and returns
 * that frame number. Save then appends checks around that frame to the recording, writes it out
 * and loads it back. The recorder has to exist before the first frame, and Save has to come last,
 * because it detaches the recorder.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Characters;

/// <summary>
/// The household members in the real house, played through the controls. The runs are recorded; with
/// HOUSE_WRITE_REPLAYS set to a folder the recordings are saved there (that is how tests/replays/chase.replay
/// and punish.replay were made).
/// </summary>
public sealed class HouseChaseTests
{
    /// <summary>The house with the opening cutscene skipped, recording from its first step.</summary>
    internal static (StepByStepHost host, ReplayRecorder rec, Steering steer, SceneObject player) Start()
    {
        var host = GameHost.Start(2, seed: 11);
        // Created before the first frame so that the press that skips the cutscene is part of the
        // recording too.
        var rec = new ReplayRecorder(host.Runtime, "2");
        host.Frame();
        host.Press("/StartCutscene/CutsceneUI/Skip");
        host.Frame();
        var player = host.Runtime.Find("/Player")!;
        return (host, rec, new Steering(host, player), player);
    }

    private static void Save(StepByStepHost host, ReplayRecorder rec, string name, long failFrame)
    {
        // Pins the panel to one exact frame: with failFrame 900 it must be inactive at 899 and
        // active at 900, so a replay that drifts by a single frame fails.
        rec.Script.Events.Add(new(failFrame - 1, ReplayOp.ExpectInactive, "/Panels/FailPanel"));
        rec.Script.Events.Add(new(failFrame, ReplayOp.ExpectActive, "/Panels/FailPanel"));
        var dir = Environment.GetEnvironmentVariable("HOUSE_WRITE_REPLAYS");
        // Without the variable the file goes to a temporary folder, so saving and loading are
        // exercised on ordinary runs as well.
        var path = Path.Combine(dir ?? TempDir.Create(), name);
        rec.Save(path);
        rec.Detach();
        Assert.True(ReplayScript.Load(path).Events.Count > 10);
    }

    private static long RunUntilFailPanel(StepByStepHost host, double maxSeconds)
    {
        // The panel starts inactive, so the lookup has to include inactive objects.
        var panel = host.Runtime.Scenes.Active!.Find("/Panels/FailPanel", includeInactive: true)!;
        for (var i = 0; i < maxSeconds * 60 && !panel.ActiveInHierarchy; i++) host.Frame();
        Assert.True(panel.ActiveInHierarchy, "the fail panel never showed");
        return host.Runtime.FrameCount;
    }

    [Fact]
    public void BoyWalkingIntoTheKitchenIsChasedByMomAndTheFailPanelFollows()
    {
        var (host, rec, steer, player) = Start();
        using var _ = host;
        Assert.True(steer.WalkTo(new Vector3(6, 0, 10)));
        Assert.True(steer.WalkTo(new Vector3(6, 0, 8.6f)));
        Assert.True(steer.WalkTo(new Vector3(7.1f, 0, 7.6f)));
        steer.Face(new Vector3(7.0f, 1.3f, 6.5f));
        host.Frame();
        host.Press("/HUD/OpenThing");
        steer.Wait(1.2);
        Assert.True(steer.WalkTo(new Vector3(7.0f, 0, 5.4f)));
        var mom = PedestrianSystem.ChasingMember.Guarding("MomActivity")!;
        Assert.False(mom.ischaseTrue);
        var ok = steer.WalkTo(new Vector3(6.2f, 0, 3.2f), maxFrames: 240);
        Assert.True(mom.ischaseTrue);
        // Read after the walk returns, when the chase may already have run for some frames. The
        // measured span can therefore fall short of the schedule, and the range below leaves 0.3 s
        // under it but only 0.1 s over it.
        var chaseFrame = host.Runtime.FrameCount;
        steer.Stop();
        var failFrame = RunUntilFailPanel(host, 8);
        // Her schedule: damage 3.4 s after her first running frame, then the 1.2 s fade.
        Assert.InRange((failFrame - chaseFrame) / 60.0, 3.4 + 1.2 - 0.3, 3.4 + 1.2 + 0.1);
        Save(host, rec, "chase.replay", failFrame);
    }

    [Fact]
    public void BoyStayingInTheParentsBedroomIsFetchedAndPunishedByDad()
    {
        var (host, rec, steer, player) = Start();
        using var _ = host;
        Assert.True(steer.WalkTo(new Vector3(6, 0, 10)));
        Assert.True(steer.WalkTo(new Vector3(6, 0, 8.6f)));
        Assert.True(steer.WalkTo(new Vector3(-6.0f, 0, 7.8f)));
        steer.Face(new Vector3(-6.5f, 1.3f, 9.0f));
        host.Frame();
        host.Press("/HUD/OpenThing");
        steer.Wait(1.2);
        Assert.True(steer.WalkTo(new Vector3(-6.3f, 0, 10.6f)));
        steer.Face(new Vector3(-6.5f, 1.3f, 8f)); // toward the door Dad comes through
        var cue = host.Runtime.Find("/Characters/ParentsBedroomCue")!.GetComponent<PedestrianSystem.PunishmentCue>()!;
        var mover = host.Runtime.Scenes.Active!.Find("/Characters/PunishingDad", includeInactive: true)!.GetComponent<MoveObject>()!;
        for (var i = 0; i < 8 * 60 && !cue.Fired; i++) host.Frame();
        Assert.True(cue.Fired);
        // Once the cue has fired, no living Dad is found under the ordinary path; the separate
        // PunishingDad object does the walking.
        Assert.False(host.Runtime.Find("/Characters/Dad").Alive());
        for (var i = 0; i < 12 * 60 && mover.Enabled; i++) host.Frame();
        Assert.False(mover.Enabled); // PunishChild switched the walk off
        var punishFrame = host.Runtime.FrameCount;
        var failFrame = RunUntilFailPanel(host, 6);
        // 2.7 s plus the 1.2 s fade is 3.9 s, so the panel has to appear between 3.85 and 4.0 s,
        // which is 231 to 240 frames.
        Assert.InRange((failFrame - punishFrame) / 60.0, 2.7 + 1.2 - 0.05, 2.7 + 1.2 + 0.1);
        Save(host, rec, "punish.replay", failFrame);
    }
}
