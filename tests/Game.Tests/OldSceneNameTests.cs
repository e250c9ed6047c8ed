/*
 * Loads small scenes written with old names and checks that they yield today's components and
 * methods. Load wraps object JSON in a scene and populates it on an empty host, after which the
 * tests inspect the built objects. The last test skips scene text and compares the chaser in each
 * character template with the preset that the alias table applies for the old class name.
 */
using Engine;
using Engine.UI;
using Game.Tests.Support;
using PedestrianSystem;
using Xunit;

namespace Game.Tests;

/// <summary>A scene written before components and bound methods were renamed still loads, as the same
/// thing; and Mom's and Dad's templates set their chaser as an old scene's controller class was set.</summary>
public sealed class OldSceneNameTests
{
    /// <summary>
    /// Scene text names Game.Tests.ComponentHolder, so this assembly must be registered before any
    /// test here loads a scene; a static constructor runs before the first instance is made.
    /// </summary>
    static OldSceneNameTests() => ComponentRegistry.RegisterAssembly(typeof(ComponentHolder).Assembly);

    private static Scene Load(StepByStepHost host, string objects)
    {
        host.Runtime.Options.ContentDir = GameSetup.DefaultContentDir;
        // With two dollar signs only double braces interpolate, so the single braces stay literal
        // JSON.
        return host.Run(s => SceneFile.ParseText("old.json", $$"""{ "objects": [ {{objects}} ] }""").Populate(s, GameSetup.DefaultContentDir));
    }

    /// <summary>
    /// Several old names share ChasingMember, and the expected zone tells them apart. The two
    /// Waypoint rows differ only by namespace and must give different types.
    /// </summary>
    [Theory]
    [InlineData("Girls_Controller", typeof(ChasingMember), "MomActivity")]
    [InlineData("PedestrianSystem.Girls_Controller", typeof(ChasingMember), "MomActivity")]
    [InlineData("FatherController", typeof(ChasingMember), "FatherActivity")]
    [InlineData("Father_Controller", typeof(PunishingFather), null)]
    [InlineData("PedestrianSystem.Waypoint", typeof(RoutePoint), null)]
    [InlineData("Game.Waypoint", typeof(EditorMarker), null)]
    [InlineData("sucessPanel", typeof(SuccessPanel), null)]
    [InlineData("KD_SceneLoading", typeof(LoadingScreen), null)]
    public void AnOldComponentNameBuildsTheRenamedComponent(string old, Type now, string? zone)
    {
        // the old name in a component list, in an override key and in a component reference
        using var host = GameHost.Empty();
        var scene = Load(host, $$"""
            { "name": "Old", "components": [ { "type": "{{old}}" } ], "set": { ".:{{old}}.Enabled": false } },
            { "name": "Holder", "components": [ { "type": "Game.Tests.ComponentHolder", "fields": { "held": "/Old#{{old}}" } } ] }
            """);
        // Each check covers one place the old name was used: the type in the component list, the
        // override that turns Enabled off, and the reference that must reach this very instance.
        var made = Assert.Single(scene.Find("/Old")!.Components, c => c.GetType() == now);
        Assert.False(made.Enabled);
        Assert.Same(made, scene.Find("/Holder")!.GetComponent<ComponentHolder>()!.held);
        if (zone is not null) Assert.Equal(zone, ((ChasingMember)made).guardedZone);
    }

    [Theory]
    [InlineData("ShowIntersitial", "ShowInterstitial")]
    [InlineData("AlramSutition", "RaiseAlarm")]
    public void AnOldMethodNameBindsTheRenamedMethod(string old, string now)
    {
        using var host = GameHost.Empty();
        var scene = Load(host, $$"""
            { "name": "GameManager", "components": [ { "type": "GamePlayManager" } ] },
            { "name": "Button", "components": [ { "type": "UiButton", "fields": { "OnClick": ["/GameManager:{{old}}"] } } ] }
            """);
        var binding = Assert.Single(scene.Find("/Button")!.GetComponent<UiButton>()!.OnClick);
        // The binding must hold the new name once loaded, and its path must still lead to the
        // manager component.
        Assert.Equal(now, binding.Method);
        Assert.IsType<GamePlayManager>(binding.Resolve());
    }

    [Theory]
    [InlineData("CharMom", "Girls_Controller")]
    [InlineData("CharDad", "FatherController")]
    public void TheTemplatesSetTheChaserAsTheOldClassWasSet(string template, string oldName)
    {
        GameSetup.RegisterAssemblies();
        var fromTemplate = SceneFile.LoadTemplate(GameSetup.DefaultContentDir, template).GetComponent<ChasingMember>()!;
        Assert.True(SceneAliases.TryComponent(oldName, out _, out var preset));
        var old = new ChasingMember();
        // The preset is applied to a bare ChasingMember, giving the values an old scene would get;
        // a template edited without its preset, or the reverse, fails the comparison below.
        preset!(old);
        Assert.Equal((old.guardedZone, old.grabDelay, old.caughtLine, old.chaseCaption),
                     (fromTemplate.guardedZone, fromTemplate.grabDelay, fromTemplate.caughtLine, fromTemplate.chaseCaption));
    }
}

/// <summary>A component that holds a reference to another, as scene files set it.</summary>
public sealed class ComponentHolder : Component
{
    /// <summary>
    /// Typed as the base Component, so one holder can take whichever type a row builds.
    /// </summary>
    public Component? held;
}
