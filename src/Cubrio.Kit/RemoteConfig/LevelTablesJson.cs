using System.Text.Json.Serialization;

namespace Cubrio.Kit.RemoteConfig;

/// <summary>The JSON shapes of the by-level tables, made at build time so a native build reads them as the JIT one does.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(IntByLevelCollection))]
[JsonSerializable(typeof(StringByLevelCollection))]
internal sealed partial class LevelTablesJson : JsonSerializerContext;
