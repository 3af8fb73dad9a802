using Tarnwick.Server.Boards;

namespace Tarnwick.Server.Tests.Support;

/// <summary>For tests that never submit a game: any record that reaches it fails the test's expectations loudly.</summary>
internal sealed class RefusingVerifier : IGameVerifier
{
    public VerifiedGame Verify(string recordJson) => VerifiedGame.Refused("no games in this test");
}
