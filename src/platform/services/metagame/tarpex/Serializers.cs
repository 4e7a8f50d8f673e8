using System.Text;
using Google.Protobuf;
using Newtonsoft.Json;

namespace Tarpex;

/// <summary>The form of protocol messages on a connection. The server chooses it in the handshake.</summary>
public enum SerializationFormat
{
    Json,
    Protobuf,
}

/// <summary>Turns bodies into bytes and back.</summary>
public interface ITarpexSerializer
{
    byte[] Encode(object? message);

    T Decode<T>(byte[] bytes);
}

/// <summary>Makes the serializers of a client.</summary>
public interface ISerializerFactory
{
    ITarpexSerializer CreateJsonSerializer();

    ITarpexSerializer CreateProtobufSerializer(SerializationFormat format);
}

/// <inheritdoc cref="ISerializerFactory"/>
public sealed class SerializerFactory(JsonSerializerSettings? settings = null) : ISerializerFactory
{
    public ITarpexSerializer CreateJsonSerializer() => new JsonSerializer(settings);

    public ITarpexSerializer CreateProtobufSerializer(SerializationFormat format) => new ProtobufSerializer(format);
}

/// <summary>Plain objects as UTF-8 JSON.</summary>
public sealed class JsonSerializer(JsonSerializerSettings? settings) : ITarpexSerializer
{
    public byte[] Encode(object? message) => Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(message, settings));

    public T Decode<T>(byte[] bytes) => JsonConvert.DeserializeObject<T>(Encoding.UTF8.GetString(bytes), settings)!;
}

/// <summary>Protocol messages, in their wire form or in their JSON mapping with every field written.</summary>
public sealed class ProtobufSerializer(SerializationFormat format) : ITarpexSerializer
{
    private static readonly JsonFormatter Formatter = new(JsonFormatter.Settings.Default.WithFormatDefaultValues(true));

    public byte[] Encode(object? message) => format == SerializationFormat.Json
        ? Encoding.UTF8.GetBytes(Formatter.Format((IMessage)message!))
        : ((IMessage)message!).ToByteArray();

    public T Decode<T>(byte[] bytes)
    {
        var message = (IMessage)Activator.CreateInstance<T>()!;
        if (format == SerializationFormat.Json)
        {
            return (T)JsonParser.Default.Parse(Encoding.UTF8.GetString(bytes), message.Descriptor);
        }

        message.MergeFrom(bytes);
        return (T)message;
    }
}
