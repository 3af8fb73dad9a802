using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Base of every component that exists once. The first component of a type to be created becomes
/// the instance everyone reaches through the type; later ones are neither the instance nor destroyed.
/// </summary>
public abstract class ComponentSingleton<T> : Component where T : ComponentSingleton<T>
{
    private static T? m_instance;

    public static bool HasInstance => m_instance is not null && !m_instance.Destroyed;

    public static T? Instance => m_instance;

    /// <summary>The instance, for callers that cannot go on without it.</summary>
    public static T Required => m_instance ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    protected internal override void Awake()
    {
        if (m_instance is null || m_instance.Destroyed)
        {
            m_instance = (T)this;
            Init();
        }
    }

    /// <summary>Runs once, for the component that became the instance.</summary>
    public virtual void Init() { }

    protected virtual void OnReleaseInstance() { }

    protected internal override void OnDestroy() => ReleaseInstance();

    // Every component of the type releases the slot when it goes, whether or not it held it.
    private void ReleaseInstance()
    {
        OnReleaseInstance();
        m_instance = null;
    }
}
