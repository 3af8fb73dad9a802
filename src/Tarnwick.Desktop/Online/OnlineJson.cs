using System.Text.Json.Serialization;

namespace Tarnwick.Desktop.Online;

/// <summary>The server's JSON, generated at build time (the native build has no reflection to spare).</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(OnlineOutcome))]
[JsonSerializable(typeof(OnlineBoardPage))]
[JsonSerializable(typeof(OnlineDaily))]
[JsonSerializable(typeof(OnlineSeeds))]
[JsonSerializable(typeof(OnlineError))]
[JsonSerializable(typeof(NameBody))]
[JsonSerializable(typeof(SeedBody))]
[JsonSerializable(typeof(QueuedGame))]
[JsonSerializable(typeof(QueueFileContents))]
[JsonSerializable(typeof(SeedFileContents))]
[JsonSerializable(typeof(ProfileFileContents))]
internal sealed partial class OnlineJson : JsonSerializerContext;
