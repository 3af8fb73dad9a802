using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>A consent check that asks for consent at once when <see cref="AskAtCheck"/> is set.</summary>
internal sealed class FakeConsent : Component, IPrivacyConsent
{
    public bool AskAtCheck { get; set; } = true;
    public int Checks { get; private set; }
    public int Grants { get; private set; }

    public void Check(Action onConsentNeeded)
    {
        Checks++;
        if (AskAtCheck) onConsentNeeded();
    }

    public void GrantDataPrivacyConsent() => Grants++;
}
