/*
 * Answers board reads; MyRank is null on the shared top page.
 */
using Tarnwick.Server.Boards;

namespace Tarnwick.Server.Hosting;

internal sealed record BoardPage(string Board, long Players, long? MyRank, IReadOnlyList<BoardRow> Rows);
