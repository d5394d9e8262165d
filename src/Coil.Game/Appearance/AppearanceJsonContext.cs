using System.Text.Json.Serialization;

namespace Coil.Game.Appearance;

/// <summary>The types the appearance file is written in.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(JsonHelper.Wrapper<SnakeStorage>))]
internal sealed partial class AppearanceJsonContext : JsonSerializerContext;
