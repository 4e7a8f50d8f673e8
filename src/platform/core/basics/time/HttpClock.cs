/*
 * Makes one fetch per synchronisation; when that fails the body is null and cannot be parsed, so
 * the fetch's own error becomes the reported reason.
 */
namespace Quorvane.Platform.Basics;

/// <summary>Takes the time from the <see cref="ClockService"/>.</summary>
public sealed class HttpClock : RemoteClock
{
    protected override async Task Ask()
    {
        var (body, error) = await ClockService.FetchAsync();
        if (EpochExtensions.TryParseEpoch(body, out var time))
        {
            Succeed(time);
        }
        else
        {
            Fail(error ?? $"failed to parse text to date {body}");
        }
    }
}
