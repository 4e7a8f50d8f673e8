using System.Globalization;

namespace Kelbrine.Backend;

/// <summary>The services that keep nothing: health checks, the clock, the locale look-up and the telemetry sinks.</summary>
internal sealed class UtilityEndpoints(TimeProvider clock, Credentials credentials)
{
    public void Map(WebApplication app)
    {
        app.MapGet("/healthcheck", Acknowledge);
        app.MapGet("/v1/healthcheck", Acknowledge);
        app.MapGet("/time", TellTime);
        app.MapGet("/locale", Locate);
        app.MapPost("/v1/metrics", Drop);
        app.MapPost("/v1/flush", Drop);
    }

    private static Task Acknowledge(HttpContext context) => context.Answer([]);

    private async Task Drop(HttpContext context)
    {
        credentials.CheckIfPresent(context);
        await context.Request.Body.CopyToAsync(Stream.Null, context.RequestAborted);
        await Acknowledge(context);
    }

    private Task TellTime(HttpContext context)
    {
        context.Response.ContentType = "text/plain";
        return context.Response.WriteAsync(clock.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A local server cannot place an address on a map, so every caller is where this machine says it is.</summary>
    private Task Locate(HttpContext context)
    {
        var region = CultureInfo.CurrentCulture.Name.Split('-').Skip(1).FirstOrDefault(part => part.Length == 2) ?? "US";
        return context.Answer(new JsonObject
        {
            ["countryCode"] = region,
            ["countryName"] = "",
            ["regionCode"] = "",
            ["regionName"] = "",
            ["cityName"] = "",
            ["timeZone"] = clock.LocalTimeZone.Id,
            ["ipAddress"] = context.Connection.RemoteIpAddress?.ToString(),
            ["timestempMili"] = clock.GetUtcNow().ToUnixTimeMilliseconds(),
        });
    }
}
