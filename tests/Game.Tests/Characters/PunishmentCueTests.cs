/*
 * Checks that a boy who stays in the bedroom zone gets the sitting father swapped for the
 * punisher. The test reports the boy's collider to the cue with Begin, lets simulated time pass,
 * calls End if he leaves early, then reads which of the two objects is active.
 */
using System.Numerics;
using Engine;
using PedestrianSystem;
using Xunit;

namespace Game.Tests.Characters;

public sealed class PunishmentCueTests : IDisposable
{
    private readonly CharacterScene _cs = new();
    public void Dispose() => _cs.Dispose();

    [Theory]
    [InlineData(7.0, false, true)]   // stayed past the delay: Dad is sent
    [InlineData(4.0, false, false)]  // out of the room in time: let off
    [InlineData(7.0, true, false)]   // Dad is already chasing: no second Dad
    public void DadIsSentWhenTheBoyStaysInTheBedroom(double stay, bool alreadyChasing, bool sent)
    {
        SceneObject sofaDad = null!, punisher = null!;
        PunishmentCue cue = null!;
        SphereCollider boy = null!;
        _cs.Run(s =>
        {
            var player = CharacterScene.Make(s, "Player", Vector3.Zero, "Player");
            // The collider sits on a child of the player, so the cue has to recognise him through
            // the parent.
            boy = CharacterScene.Make(s, "Body", Vector3.Zero).AddComponent<SphereCollider>();
            boy.Owner.SetParent(player);
            sofaDad = CharacterScene.Make(s, "Dad", new Vector3(3, 0, 4));
            sofaDad.Rotation = MathEx.Euler(0, 90, 0);
            CharacterScene.Dad(sofaDad).ischaseTrue = alreadyChasing;
            punisher = CharacterScene.Make(s, "Punisher", Vector3.Zero);
            punisher.SetActive(false);
            cue = CharacterScene.Make(s, "BedroomZone", Vector3.Zero).AddComponent<PunishmentCue>();
            cue.stayingFather = sofaDad;
            cue.punisher = punisher;
        });
        _cs.Host.Frame();
        CharacterScene.Begin(cue, boy);
        // A stay of 7 waits 6.5 seconds and never calls End, giving 8.5 in all; a stay of 4 ends
        // at 4.
        _cs.Host.Seconds(Math.Min(stay, 6.5));
        if (stay < 6) CharacterScene.End(cue, boy);
        _cs.Host.Seconds(2);

        Assert.Equal(sent, punisher.ActiveSelf);
        Assert.Equal(!sent, sofaDad.ActiveSelf);
        // The punisher was built at the origin, so these values must come from the father he
        // replaces.
        if (sent) Assert.Equal(new Vector3(3, 0, 4), punisher.Position);
        if (sent) Assert.Equal(90f, punisher.EulerAngles.Y, 1);
    }
}
