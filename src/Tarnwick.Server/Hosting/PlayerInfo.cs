/*
 * Confirms a registration or rename with the player's id and name.
 */
namespace Tarnwick.Server.Hosting;

internal sealed record PlayerInfo(string Player, string Name);
