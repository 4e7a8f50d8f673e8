using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quorvane.Platform.Configuration.Errors;

/// <summary>One detail of an error. A kind that is not known stays this base.</summary>
public class SingleError
{
    protected const string TypePrefix = "type.googleapis.com/google.rpc.";

    [JsonProperty("@type")]
    public string? Type { get; set; }

    public override string ToString() => $"No info for type {Type}";
}

/// <summary>Names the request in the service's own log.</summary>
public sealed class RequestInfo : SingleError
{
    public const string TypeUrl = TypePrefix + nameof(RequestInfo);

    [JsonProperty("requestId")]
    public string? RequestID { get; set; }

    public override string ToString() => $"RequestID = {RequestID}";
}

/// <summary>Names the thing that could not be served.</summary>
public sealed class ResourceInfo : SingleError
{
    public const string TypeUrl = TypePrefix + nameof(ResourceInfo);

    public ResourceInfo() => Type = TypeUrl;

    public string? ResourceType { get; set; }
    public string? ResourceName { get; set; }
    public string? Owner { get; set; }
    public string? Description { get; set; }

    public override string ToString() =>
        $"ResourceType = {ResourceType}\nResourceName = {ResourceName}\nOwner = {Owner}\nDescription = {Description}";
}

/// <summary>What is wrong with one field of a request.</summary>
public readonly record struct FieldViolation(string Field, string Description);

/// <summary>Lists what is wrong with a request.</summary>
public sealed class BadRequest : SingleError
{
    public const string TypeUrl = TypePrefix + nameof(BadRequest);

    public List<FieldViolation>? FieldViolations { get; set; }

    public override string ToString() => FieldViolations is { Count: > 0 }
        ? string.Join('\n', ["Field violations:", .. FieldViolations.Select(item => $"{item.Field} = {item.Description}")])
        : "";
}

/// <summary>Reads each detail into the class that its "@type" names.</summary>
public sealed class ErrorDetailsConverter : JsonConverter
{
    /// <summary>Details are only ever read; one written goes out as its own fields.</summary>
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => objectType.IsAssignableTo(typeof(SingleError));

    public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var json = JObject.Load(reader);
        var detail = (string?)json["@type"] switch
        {
            RequestInfo.TypeUrl => new RequestInfo(),
            ResourceInfo.TypeUrl => new ResourceInfo(),
            BadRequest.TypeUrl => new BadRequest(),
            _ => new SingleError(),
        };
        serializer.Populate(json.CreateReader(), detail);
        return detail;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Error details are only ever read.");
}
