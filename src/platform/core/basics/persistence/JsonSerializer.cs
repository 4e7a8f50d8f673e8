/*
 * Turns objects into UTF-8 JSON bytes and back through Json.NET, with one set of settings for both
 * directions.
 */
using System.Text;
using Newtonsoft.Json;

namespace Quorvane.Platform.Basics;

/// <summary>Turns objects into bytes and back.</summary>
public interface ISerializer
{
    object? DeserializeObject(byte[] bytes, Type type);

    byte[] SerializeObject(object? value);
}

/// <summary>Stores objects as UTF-8 JSON.</summary>
public sealed class JsonSerializer(JsonSerializerSettings? settings = null) : ISerializer
{
    /// <summary>
    /// The caller's settings come first, then those that the global DefaultSettings gives, then an
    /// empty set. The choice is made once, when the serializer is constructed.
    /// </summary>
    private readonly JsonSerializerSettings _settings = settings ?? JsonConvert.DefaultSettings?.Invoke() ?? new();

    public object? DeserializeObject(byte[] bytes, Type type) =>
        JsonConvert.DeserializeObject(Encoding.UTF8.GetString(bytes), type, _settings);

    public T? DeserializeObject<T>(byte[] bytes) => JsonConvert.DeserializeObject<T>(Encoding.UTF8.GetString(bytes), _settings);

    public byte[] SerializeObject(object? value) => Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(value, _settings));
}
