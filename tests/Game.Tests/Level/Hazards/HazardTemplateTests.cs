/*
 * Builds a small scene from inline text in which the templates are wired to a boy, a noise source
 * and a trigger zone, then checks the values the templates carry. The same test plays one chain of
 * events: the boy sprints, the dog barks, the nap ends and the zone gains its guard. Each stage
 * starts from the state the last one left, so the steps cannot be reordered.
 */
using System.Numerics;
using Engine;
using Game.Tests.Characters;
using PedestrianSystem;
using Xunit;

namespace Game.Tests.Level.Hazards;

/// <summary>The grandmother's and the dog's templates, placed the way a house file places them.</summary>
public class HazardTemplateTests
{
    /// <summary>
    /// The zone's box is centred at height 1 and spans -2 to 2 in x and z, so the boy starts on its
    /// edge at x = 2, exactly 4 m from the dog.
    /// </summary>
    private const string Placed = """
        { "objects": [
          { "name": "GameManager", "components": [ { "type": "HouseNoise", "fields": { "player": "/Player" } } ] },
          { "name": "Player", "position": [2, 0, 0] },
          { "name": "GrandmaZone", "tag": "GrandmaActivity", "layer": 2, "position": [0, 1, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [4, 2, 4], "IsTrigger": true } } ] },
          { "template": "CharGrandma", "name": "Grandma", "position": [0, 0, 1], "rotation": [0, 180, 0], "set": { ".:ChasingMember.player": "/Player" } },
          { "template": "Dog", "name": "Dog", "position": [6, 0, 0], "set": { ".:BarkingDog.player": "/Player" } }
        ] }
        """;

    [Fact]
    public void TheGrandmotherNapsUntilTheDogBarksThenGuardsHerZoneSlowerThanMom()
    {
        using var cs = new CharacterScene();
        cs.Run(s => SceneFile.ParseText("hazards.json", Placed).Populate(s, GameSetup.DefaultContentDir));
        var rt = cs.Host.Runtime;
        var grandma = rt.Find("/Grandma")!.GetComponent<ChasingMember>()!;
        var nap = grandma.GetComponent<Napping>()!;
        var dog = rt.Find("/Dog")!.GetComponent<BarkingDog>()!;
        // Loaded only to compare speeds; this Mom is not placed in the running scene.
        var mom = SceneFile.LoadTemplate(GameSetup.DefaultContentDir, "CharMom").GetComponent<ChasingMember>()!;

        Assert.Equal("Grandma caught you", grandma.caughtLine);
        Assert.True(grandma.chaseSpeed < mom.chaseSpeed);
        Assert.Equal(0f, grandma.hearing); // she hears through her nap only
        Assert.NotNull(grandma.audioclips);
        Assert.NotNull(nap.snoreClip);
        Assert.NotNull(dog.barkClip);
        Assert.Equal(4f, dog.radius);
        Assert.Equal(1.5f, dog.loudness);
        Assert.Equal("dog", rt.Find("/Dog")!.GetComponent<AnimalFigure>()!.Model);

        cs.Host.Frames(10);
        Assert.Equal(NapState.Asleep, nap.State);
        var dogAnimator = dog.GetComponent<Engine.Animation.AnimationController>()!;
        Assert.Equal("Sit", dogAnimator.CurrentStateName);
        Assert.Null(ChasingMember.Guarding("GrandmaActivity"));

        // the boy sprints past the dog, in the grandmother's zone: the bark wakes her (6 m off, heard to 7.5 m)
        var boy = rt.Find("/Player")!;
        // Thirty steps of 4.2 / 60 m carry him 2.1 m, from x = 2 to 4.1: nearer the dog but out of
        // the zone, which is why he is put back inside it afterwards.
        for (var i = 0; i < 30; i++)
        {
            boy.Position += new Vector3(4.2f / 60f, 0, 0);
            cs.Host.Frame();
        }
        Assert.True(dog.Barks > 0);
        Assert.Equal("Bark", dogAnimator.CurrentStateName); // it stood up to bark
        Assert.NotEqual(NapState.Asleep, nap.State);
        boy.Position = new Vector3(1, 0, -1); // and he stops in her zone
        cs.Host.Seconds(2.2);
        Assert.Equal(NapState.Awake, nap.State);
        Assert.Same(grandma, ChasingMember.Guarding("GrandmaActivity"));
        Assert.True(grandma.ischaseTrue);
        Assert.Equal("Sit", dogAnimator.CurrentStateName); // and sat down again
    }
}
