using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// A service placed in the scene and never created by code. Answers nothing while the app is not
/// running or is quitting; callers that can do without the service test the result.
/// </summary>
public abstract class SingletonMonoNoAutoGen<T> : Component where T : SingletonMonoNoAutoGen<T>
{
    static T? singleton;
    static bool isApplicationQuitting;

    static SingletonMonoNoAutoGen() => Runtime.RegisterStaticReset(() =>
    {
        singleton = null;
        isApplicationQuitting = false;
    });

    public static T? Instance
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null || !rt.IsPlaying || isApplicationQuitting) return null;
            if (!Alive(singleton)) singleton = GameObject.FindFirst<T>();
            return singleton;
        }
    }

    public static bool IsInstanceValid() => Alive(singleton);

    /// <summary>Closes the accessor for good. Services that must answer while quitting override this.</summary>
    protected override void OnApplicationQuit() => isApplicationQuitting = true;
}
