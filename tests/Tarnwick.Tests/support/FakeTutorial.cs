using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>A tutorial that writes down how the flow started and ended it and does nothing else.</summary>
internal sealed class FakeTutorial : Component, ITutorialRunner
{
    public List<string> Calls { get; } = new();

    public void StartTutorial(bool fromMenu) => Calls.Add(fromMenu ? "start(menu)" : "start(game)");

    public void EndTutorial() => Calls.Add("end");
}
