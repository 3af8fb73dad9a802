namespace Tarnwick.Tests;

/// <summary>A single-instance component that counts how often its set-up ran.</summary>
internal sealed class SingletonProbe : ComponentSingleton<SingletonProbe>
{
    public int Inits { get; private set; }

    public override void Init() => Inits++;
}
