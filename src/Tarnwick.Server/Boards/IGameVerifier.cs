namespace Tarnwick.Server.Boards;

/// <summary>Replays a game's record with the game's own rules.</summary>
internal interface IGameVerifier
{
    VerifiedGame Verify(string recordJson);
}
