/*
 * Checks how MonoSingleton finds, creates and releases its instance, using a probe that counts its
 * Init and Dispose calls. Instance returns the registered object, failing that one found in the
 * scene, and failing that a new one placed under the Boot object. The registration is static and
 * Instance is given no world, yet it works in the World that the constructor makes. xUnit builds
 * this class anew for each test, so each one has a world of its own, with Game.StartRun called
 * before it and again on disposal.
 */
using System.Collections;
using Twinblade.Engine;

namespace Twinblade.GameTests.GameState;

public sealed class ProbeSingleton : MonoSingleton<ProbeSingleton>
{
    public int InitCalls;
    public int DisposeCalls;
    public override IEnumerator StartUp() { yield break; }
    protected override void Init() => InitCalls++;
    public override void Dispose() => DisposeCalls++;
}

[Collection(GameStateCollection.Name)]
public sealed class MonoSingletonTests : IDisposable
{
    private readonly World world;

    public MonoSingletonTests()
    {
        Game.StartRun();
        world = new World();
    }

    public void Dispose() => Game.StartRun();

    /// <summary>
    /// Walks down from the roots through all children, so a stray object is counted at whatever
    /// depth it was created.
    /// </summary>
    private int ObjectCount()
    {
        int n = 0;
        void Count(SceneObject o) { n++; foreach (var c in o.Transform.Children) Count(c.SceneObject); }
        foreach (var r in world.Roots) Count(r);
        return n;
    }

    [Fact]
    public void A_singleton_already_in_the_scene_is_returned_and_nothing_is_created()
    {
        var existing = world.CreateObject("Touch").AddComponent<ProbeSingleton>();
        int objects = ObjectCount();

        Assert.Same(existing, ProbeSingleton.Instance);
        Assert.Equal(objects, ObjectCount());
        Assert.Null(world.Find(Names.ObjectName.Boot));
    }

    [Fact]
    public void Without_one_anywhere_it_is_created_under_a_new_surviving_Boot_once()
    {
        var made = ProbeSingleton.Instance;

        var boot = world.Find(Names.ObjectName.Boot);
        Assert.NotNull(boot);
        Assert.True(boot.SurvivesSceneLoad);
        Assert.Equal("ProbeSingleton", made.SceneObject.Name);
        Assert.Same(boot.Transform, made.Transform.Parent);
        Assert.Equal(1, made.InitCalls);
        Assert.Same(made, ProbeSingleton.Instance);
        // Instance has been read twice by now, and a single child shows that the second read
        // created nothing.
        Assert.Single(boot.Transform.Children);

        // Loads an empty scene, which Boot and the singleton below it must outlast.
        world.LoadScene(_ => { });
        Assert.Same(made, ProbeSingleton.Instance);
        Assert.True(made.SceneObject.IsAlive());
    }

    [Fact]
    public void An_existing_Boot_receives_the_new_singleton_object()
    {
        var boot = world.CreateObject(Names.ObjectName.Boot);
        int objects = ObjectCount();

        var made = ProbeSingleton.Instance;

        Assert.Same(boot.Transform, made.Transform.Parent);
        // Exactly one more object: the singleton's own, and no second Boot.
        Assert.Equal(objects + 1, ObjectCount());
    }

    [Fact]
    public void Of_two_the_first_is_registered_and_both_survive_and_run_Init()
    {
        var first = world.CreateObject("A").AddComponent<ProbeSingleton>();
        var second = world.CreateObject("B").AddComponent<ProbeSingleton>();

        Assert.Same(first, ProbeSingleton.Instance);
        // Init runs as each component is added, whether or not that component becomes the
        // registered one.
        Assert.Equal((1, 1), (first.InitCalls, second.InitCalls));
        Assert.True(first.SceneObject.SurvivesSceneLoad);
        Assert.True(second.SceneObject.SurvivesSceneLoad);
        Assert.True(second.Enabled);
    }

    [Fact]
    public void DestroySelf_on_the_unregistered_one_clears_the_registration_and_the_next_Instance_finds_the_first()
    {
        var first = world.CreateObject("A").AddComponent<ProbeSingleton>();
        var second = world.CreateObject("B").AddComponent<ProbeSingleton>();

        // The first is the registered one, yet calling this on the second clears the registration
        // too. Instance then has to search the scene again, where only the first is left after the
        // step.
        second.DestroySelf();
        Assert.Equal(1, second.DisposeCalls);
        world.Step(1f / 60f);

        Assert.False(second.SceneObject.IsAlive());
        Assert.Same(first, ProbeSingleton.Instance);
    }

    [Fact]
    public void A_registered_singleton_destroyed_another_way_is_replaced_by_a_new_one()
    {
        var first = world.CreateObject("A").AddComponent<ProbeSingleton>();
        // This bypasses DestroySelf, so Instance must notice for itself that the registered object
        // is dead. With no other probe in the scene, it creates one named after the type.
        world.Destroy(first.SceneObject);
        world.Step(1f / 60f);

        var next = ProbeSingleton.Instance;

        Assert.NotSame(first, next);
        Assert.True(next.IsAlive());
        Assert.Equal("ProbeSingleton", next.SceneObject.Name);
    }
}
