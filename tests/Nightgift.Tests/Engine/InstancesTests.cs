using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Xunit;

namespace Nightgift.Tests.Engine;

/// <summary>A scene's one-of-a-kind behaviour: the newest copy is the instance.</summary>
[Instance]
public class SceneChief : Behaviour
{
    public static SceneChief? instance => InstanceOf<SceneChief>();
    public SceneChief? SeenInAwake;
    protected override void Awake() => SeenInAwake = instance;
}

/// <summary>A service carried across loads: the first copy stays the instance while it lives.</summary>
[Instance(InstanceRule.First)]
public class LastingService : Behaviour
{
    public static LastingService? instance => InstanceOf<LastingService>();
}

/// <summary>A kind derived from a marked one is found as the marked kind.</summary>
public class DeputyChief : SceneChief { }

/// <summary>The engine's registry of instances: filled on wake, emptied on destroy, one per engine.</summary>
public class InstancesTests
{
    [Fact]
    public void The_latest_copy_is_the_instance_from_before_its_awake_until_it_is_destroyed()
    {
        using var f = new EngineFixture();
        var first = new SceneChief();
        var a = f.Add("A", first);
        Assert.Same(first, first.SeenInAwake);
        var second = new DeputyChief();
        var b = f.Add("B", second);
        Assert.Same(second, SceneChief.instance);

        // The older copy going does not take the newer one's place with it.
        Behaviour.Destroy(a);
        f.Step();
        Assert.Same(second, SceneChief.instance);
        Behaviour.Destroy(b);
        f.Step();
        Assert.Null(SceneChief.instance);
        Assert.Equal(0, f.Engine.Instances.Count);
    }

    [Fact]
    public void The_first_copy_of_a_lasting_kind_stays_until_it_goes_and_an_inactive_copy_is_no_instance()
    {
        using var f = new EngineFixture();
        var asleep = new GameObject("Asleep");
        asleep.SetActive(false);
        asleep.AddComponent(new LastingService());
        f.Engine.World.AddRoot(asleep);
        Assert.Null(LastingService.instance);

        var first = new LastingService();
        var a = f.Add("A", first);
        f.Add("B", new LastingService());
        Assert.Same(first, LastingService.instance);
        Behaviour.Destroy(a);
        f.Step();
        Assert.Null(LastingService.instance);
        // A copy woken after the first is gone is the instance from then on.
        var later = new LastingService();
        f.Add("C", later);
        Assert.Same(later, LastingService.instance);
    }

    [Fact]
    public void Each_engine_has_its_own_instances_and_a_scene_load_empties_them()
    {
        using var one = new EngineFixture();
        var mine = new SceneChief();
        one.Add("A", mine);
        using var two = new EngineFixture();
        Assert.Null(SceneChief.instance);
        Assert.Same(mine, one.Engine.Instances.Get<SceneChief>());

        var g = new TestGame("Scene3");
        g.Step();
        Assert.NotNull(Nightgift.Game.Chapters.Manager3.instance);
        g.Engine.Scenes.LoadScene("Main");
        g.Step(2);
        Assert.Null(Nightgift.Game.Chapters.Manager3.instance);
        Assert.Null(Nightgift.Game.Player.PlayerManager.instance);
    }
}
