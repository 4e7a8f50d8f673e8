namespace Kelbrine.Backend;

/// <summary>Reading addresses and writing answers.</summary>
internal static class HttpContextExtensions
{
    public static string PathId(this HttpContext context, string name) =>
        Require.Id(context.Request.RouteValues[name] as string, name);

    public static string QueryText(this HttpContext context, string name, int maxLength = 256) =>
        Require.Text(PlayerText.Clean(context.Request.Query[name].ToString()), name, maxLength);

    public static Task Answer(this HttpContext context, JsonObject body)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.WriteAsync(body.ToJsonString(), context.RequestAborted);
    }
}
