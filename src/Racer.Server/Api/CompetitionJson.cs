using System.Text.Json.Serialization;
using Racer.Services.Competition;

namespace Racer.Server.Api;

/// <summary>The competition answers' JSON, written by generated code in the wire's form (snake_case, nulls left out).</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(LeaderboardPage))]
[JsonSerializable(typeof(LeaderboardRecord))]
[JsonSerializable(typeof(RunAnswer))]
[JsonSerializable(typeof(DailyChallengeWire))]
public sealed partial class CompetitionJson : JsonSerializerContext;
