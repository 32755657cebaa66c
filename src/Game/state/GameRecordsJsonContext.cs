using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace TowerRun.Game.State;

/// <summary>The game's records kept through <see cref="JsonRecords"/> (the save record, the test scenes' record), compiled in.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameDataJson))]
[JsonSerializable(typeof(tavik.test.FrameworkScenes.TestRecord))]
internal sealed partial class GameRecordsJsonContext : JsonSerializerContext
{
    // Before any code of the game runs, so no record of it is ever read by another contract.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Registers this assembly's compiled-in records with the framework before first use.")]
    internal static void AddToJsonRecords() => JsonRecords.AddRecords(Default);
}
