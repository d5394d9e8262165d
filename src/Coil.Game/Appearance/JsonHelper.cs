using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Coil.Game.Appearance;

/// <summary>Wraps an array in an object with one member "Items", so a reader and writer of whole
/// objects can carry it.</summary>
public static class JsonHelper
{
    public sealed class Wrapper<T>
    {
        [JsonRequired]
        public T[] Items = [];
    }

    // Generated at compile time: trimmed and ahead-of-time builds have no reflection-based JSON.
    private static readonly AppearanceJsonContext Compact = AppearanceJsonContext.Default;
    private static readonly AppearanceJsonContext Pretty = new(new JsonSerializerOptions { IncludeFields = true, WriteIndented = true });

    public static string ToJson<T>(T[] array) => ToJson(array, false);

    public static string ToJson<T>(T[] array, bool prettyPrint) =>
        JsonSerializer.Serialize(new Wrapper<T> { Items = array }, WrapperInfo<T>(prettyPrint ? Pretty : Compact));

    /// <summary>The array inside the wrapper. Throws <see cref="JsonException"/> on text that is not such an object.</summary>
    public static T[] FromJson<T>(string json)
    {
        var wrapper = JsonSerializer.Deserialize(json, WrapperInfo<T>(Compact))
            ?? throw new JsonException("null document");
        return wrapper.Items ?? throw new JsonException("Items is null");
    }

    /// <summary>As <see cref="FromJson{T}(string)"/>, for UTF-8 bytes; text that is not valid UTF-8 throws <see cref="JsonException"/>.</summary>
    public static T[] FromJson<T>(ReadOnlySpan<byte> utf8Json)
    {
        var wrapper = JsonSerializer.Deserialize(utf8Json, WrapperInfo<T>(Compact))
            ?? throw new JsonException("null document");
        return wrapper.Items ?? throw new JsonException("Items is null");
    }

    private static JsonTypeInfo<Wrapper<T>> WrapperInfo<T>(JsonSerializerContext context) =>
        context.GetTypeInfo(typeof(Wrapper<T>)) as JsonTypeInfo<Wrapper<T>>
        ?? throw new NotSupportedException($"JSON of {typeof(T).Name} arrays needs a [JsonSerializable] line in {nameof(AppearanceJsonContext)}");
}
