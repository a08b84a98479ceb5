/*
 * Checks how SingletonBehaviour publishes a copy and lets go of it. Two small subclasses stand for
 * the two lifetimes, one that outlives its scene and one that goes with it. Both scenes bring both
 * kinds, so loading B over A shows which copy wins.
 */
using Atelier.Engine;
using Atelier.Game.Kit;

namespace Atelier.Game.Tests.Kit;

public sealed class SingletonTests
{
    sealed class RunService : SingletonBehaviour<RunService>
    {
        public static RunService? Instance => Published;

        /// <summary>
        /// This override is the one difference from the manager class below, so the different
        /// outcomes in the test come from it.
        /// </summary>
        protected override bool LongLived => true;
    }

    sealed class SceneManagerOfLevel : SingletonBehaviour<SceneManagerOfLevel>
    {
        public static SceneManagerOfLevel? Instance => Published;
    }

    /// <summary>Two scenes that each bring a copy of the run's service and a manager of their own.</summary>
    static void Register()
    {
        foreach (var (name, index) in new[] { ("A", 0), ("B", 1) })
            SceneManager.Register(name, index, _ =>
            {
                new GameObject(name + " service").AddComponent<RunService>();
                new GameObject(name + " manager").AddComponent<SceneManagerOfLevel>();
            });
    }

    [Fact]
    public void The_first_copy_of_a_run_service_stays_through_scene_loads_while_a_scene_manager_is_replaced_by_the_next_scene_s()
    {
        using (var host = new TestHost(registerScenes: Register))
        {
            var service = RunService.Instance!;
            var manager = SceneManagerOfLevel.Instance!;
            Assert.Equal("A service", service.name);
            Assert.Equal("A manager", manager.name);

            SceneManager.LoadSceneAsync("B");
            host.Step(2);

            Assert.Same(service, RunService.Instance);
            Assert.Null(GameObject.Find("B service"));
            // The variable still holds a reference, so this asks the engine object's own truth
            // value, which is false once it is destroyed.
            Assert.False(manager);
            Assert.Equal("B manager", SceneManagerOfLevel.Instance!.name);

            // The published copy is read again only after a frame has run, which lets the
            // destruction take effect.
            EngineObject.Destroy(SceneManagerOfLevel.Instance.gameObject);
            host.Step();
            Assert.Null(SceneManagerOfLevel.Instance);
        }

        // A new host starts with nothing published: the last host's service is not the next one's.
        using var next = new TestHost();
        Assert.Null(RunService.Instance);
        Assert.Null(SceneManagerOfLevel.Instance);
    }
}
