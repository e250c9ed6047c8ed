/*
 * Checks that touching a tagged zone starts the chase of the member who guards that tag. Each test
 * builds a player with a ThirdPersonHandle and a trigger zone, reports the contact with Begin, and
 * reads the chase flag of the member concerned.
 */
using System.Numerics;
using Engine;
using PedestrianSystem;
using Xunit;

namespace Game.Tests.Characters;

public sealed class ZoneChaseTests : IDisposable
{
    private readonly CharacterScene _cs = new();
    public void Dispose() => _cs.Dispose();

    /// <summary>
    /// The lower-case tag shows that matching respects case, and GameFail is a tag that neither
    /// member guards.
    /// </summary>
    [Theory]
    [InlineData("MomActivity", false, true)]
    [InlineData("FatherActivity", true, false)]
    [InlineData("momactivity", false, false)]
    [InlineData("GameFail", false, false)]
    public void ZonesSetOnlyTheirOwnMemberChasing(string tag, bool dad, bool mom)
    {
        ThirdPersonHandle handle = null!;
        SphereCollider zone = null!;
        _cs.Run(s =>
        {
            handle = CharacterScene.Make(s, "Player", Vector3.Zero, "Player").AddComponent<ThirdPersonHandle>();
            // The zone lies 50 units from the player, so the contact comes from the Begin call and
            // not from an overlap.
            zone = CharacterScene.Make(s, "Zone", new Vector3(50, 0, 0), tag).AddComponent<SphereCollider>();
            zone.IsTrigger = true;
            CharacterScene.Dad(CharacterScene.Make(s, "Dad", Vector3.Zero));
            CharacterScene.Mom(CharacterScene.Make(s, "Mom", Vector3.Zero));
        });
        CharacterScene.Begin(handle, zone);
        Assert.Equal(dad, ChasingMember.Guarding("FatherActivity")!.ischaseTrue);
        Assert.Equal(mom, ChasingMember.Guarding("MomActivity")!.ischaseTrue);
    }

    [Fact]
    public void ZoneBeforeTheMemberExistsSetsNothingAndAgainLaterDoes()
    {
        ThirdPersonHandle handle = null!;
        SphereCollider zone = null!;
        SceneObject dad = null!;
        _cs.Run(s =>
        {
            handle = CharacterScene.Make(s, "Player", Vector3.Zero, "Player").AddComponent<ThirdPersonHandle>();
            zone = CharacterScene.Make(s, "Zone", new Vector3(50, 0, 0), "FatherActivity").AddComponent<SphereCollider>();
            zone.IsTrigger = true;
            dad = CharacterScene.Make(s, "Dad", Vector3.Zero);
            // Deactivated before the member component is added, so the first contact finds nobody
            // guarding the tag.
            dad.SetActive(false);
        });
        var member = CharacterScene.Dad(dad);
        CharacterScene.Begin(handle, zone);
        Assert.False(member.ischaseTrue);
        dad.SetActive(true);
        // The same zone and handle work once the father is active, so the earlier miss must leave
        // nothing behind that blocks a later contact.
        CharacterScene.Begin(handle, zone);
        Assert.True(member.ischaseTrue);
    }
}
