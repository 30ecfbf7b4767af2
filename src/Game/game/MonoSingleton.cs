using System.Collections;
using Twinblade.Engine;

namespace Twinblade;

/// <summary>
/// A component class with one registered instance, found in the scene or created on demand under "Boot".
/// Every instance survives scene loads; only the first one created is registered.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    private static T? mInstance;

    // A new run forgets the last run's instance, even one whose world is gone without destroying it.
    static MonoSingleton() => Game.RunStarted += () => mInstance = null;

    public static T Instance
    {
        get
        {
            if (mInstance.IsAlive()) return mInstance!;
            var world = World.Current ?? throw new InvalidOperationException("No world is running.");
            mInstance = world.FindComponent<T>();
            if (!mInstance.IsAlive())
            {
                var holder = world.CreateObject(typeof(T).Name);
                mInstance = holder.AddComponent<T>();
                var boot = world.Find(Names.ObjectName.Boot);
                if (boot == null)
                {
                    boot = world.CreateObject(Names.ObjectName.Boot);
                    boot.MarkSurviveSceneLoad();
                }
                holder.Transform.SetParent(boot.Transform);
            }
            return mInstance!;
        }
    }

    public abstract IEnumerator StartUp();

    protected virtual void Init() { }

    public virtual void Dispose() { }

    public void DestroySelf()
    {
        Dispose();
        mInstance = null;
        World.Destroy(SceneObject);
    }

    protected override void Awake()
    {
        if (!mInstance.IsAlive()) mInstance = (T)this;
        SceneObject.MarkSurviveSceneLoad();
        Init();
    }
}
