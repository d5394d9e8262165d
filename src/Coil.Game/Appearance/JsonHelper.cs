using System.Text.Json;
using System.Text.Json.Serialization;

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

    private static readonly JsonSerializerOptions Compact = new() { IncludeFields = true };
    private static readonly JsonSerializerOptions Pretty = new() { IncludeFields = true, WriteIndented = true };

    public static string ToJson<T>(T[] array) => ToJson(array, false);

    public static string ToJson<T>(T[] array, bool prettyPrint) =>
        JsonSerializer.Serialize(new Wrapper<T> { Items = array }, prettyPrint ? Pretty : Compact);

    /// <summary>The array inside the wrapper. Throws <see cref="JsonException"/> on text that is not such an object.</summary>
    public static T[] FromJson<T>(string json)
    {
        var wrapper = JsonSerializer.Deserialize<Wrapper<T>>(json, Compact)
            ?? throw new JsonException("null document");
        return wrapper.Items ?? throw new JsonException("Items is null");
    }
}
