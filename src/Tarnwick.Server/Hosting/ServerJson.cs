using System.Text.Json.Serialization;
using Tarnwick.Server.Boards;
using Tarnwick.Server.Store;

namespace Tarnwick.Server.Hosting;

/// <summary>The API's JSON, generated at build time so the server needs no reflection to read or write it.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(SubmissionOutcome))]
[JsonSerializable(typeof(StoredRow))]
[JsonSerializable(typeof(SubmissionRequest))]
[JsonSerializable(typeof(NameRequest))]
[JsonSerializable(typeof(SeedRequest))]
[JsonSerializable(typeof(SeedBatch))]
[JsonSerializable(typeof(DailyInfo))]
[JsonSerializable(typeof(BoardPage))]
[JsonSerializable(typeof(PlayerInfo))]
[JsonSerializable(typeof(ApiError))]
[JsonSerializable(typeof(Health))]
internal sealed partial class ServerJson : JsonSerializerContext;
