/*
 * Turns calls for saved documents into HTTP requests, and their answers into calls of onSuccess or
 * onError. Both publish methods go through Publish and differ only in the route. Every request
 * gets its callback from Handler, which decides whether an answer counts as a success.
 * FetchPublicDocuments may send several requests for one call and joins their answers through
 * locals that its callbacks share.
 */
using System.Collections.Specialized;
using Kelbrine.Protocol;
using Quorvane.Platform.Networking;
using Quorvane.Platform.Wire;

namespace Quorvane.Platform;

/// <summary>The HTTP client of the cloud-save service.</summary>
public sealed class CloudSaveClient(IPlatformNetworking networking, IPlatformIdentification identification)
    : IPlatformCloudSaveInternal
{
    private string TenantId => identification.TenantId;
    /// <summary>
    /// Read from identification at each use, so a request carries the account that the player has
    /// when it is built.
    /// </summary>
    private string AccountId => identification.Player.AccountId;

    /// <summary>
    /// A null Document is a success and reaches onSuccess as null, while a document whose Data is
    /// null is an error. With a value type as T, Data cannot be null, so that check passes.
    /// </summary>
    public void FetchDocument<T>(
        string id, Action<ICloudSaveDocument<T>?>? onSuccess, Action<IPlatformCloudSaveError>? onError) =>
        networking.SendRequest(
            HTTPMethod.Get,
            PlatformServices.CloudSaveHost.Url("documents", id),
            queryParams: new NameValueCollection { ["tenant_id"] = TenantId, ["account_id"] = AccountId },
            callback: Handler<GetDocumentResponse<T>>(
                answer => answer.Document is null or { Data: not null }, answer => onSuccess?.Invoke(answer.Document), onError));

    public void PublishDocument<T>(
        string id, T document, Action<ICloudPublishDocumentResponse<T>>? onSuccess, Action<IPlatformCloudSaveError>? onError) =>
        Publish("documents", id, document, onSuccess, onError);

    /// <summary>
    /// Each account is asked for once, in requests of at most <see cref="CloudSaveLimits.MaxAccountsPerFetch"/>, which
    /// all go at once. Their answers are joined in the order of the accounts; the first failure fails the whole fetch.
    /// </summary>
    public void FetchPublicDocuments<T>(
        string id,
        IEnumerable<string> accountIds,
        Action<ICloudSavePublicDocument<T>[]>? onSuccess,
        Action<IPlatformCloudSaveError>? onError)
    {
        // ToArray fixes the number of parts before anything is sent. With a limit of 2, the
        // accounts a, b, a, c would become [a, b] and [c].
        var parts = accountIds.Distinct().Chunk(CloudSaveLimits.MaxAccountsPerFetch).ToArray();
        if (parts.Length == 0)
        {
            // Without parts no request goes out, so no callback would ever report the end; the
            // empty result is given here, before the method returns.
            onSuccess?.Invoke([]);
            return;
        }

        // One slot for each part, so the order of arrival does not matter: if part 1 answers
        // before part 0, its documents still come second.
        var answers = new ICloudSavePublicDocument<T>[parts.Length][];
        // Starts at the full count before the first request, so an early answer cannot end the
        // fetch too soon. Only successes lower it. The callbacks change these locals without a
        // lock and must not run at the same time.
        var (waiting, hasFailed) = (parts.Length, false);
        for (var index = 0; index < parts.Length; index++)
        {
            // The callbacks need their own copy. A for loop has one index variable for all its
            // closures, and after the loop it equals parts.Length, which is outside the array.
            var part = index;
            networking.SendRequest(
                HTTPMethod.Post,
                PlatformServices.CloudSaveHost.Url("get-public-documents", id),
                body: new { tenant_id = TenantId, account_id = AccountId, public_account_ids = parts[part] },
                callback: Handler<GetPublicDocumentResponse<T>>(_ => true, Answered, Failed));

            void Answered(GetPublicDocumentResponse<T> answer)
            {
                // A missing list counts as no documents, so accounts can be absent from the result
                // without an error.
                answers[part] = answer.Documents ?? [];
                if (--waiting == 0 && !hasFailed)
                {
                    // Joins the slots by part, keeps the service's order within each part, and
                    // keeps the first document if an account comes back twice.
                    onSuccess?.Invoke([.. answers.SelectMany(documents => documents).DistinctBy(document => document.AccountId)]);
                }
            }
        }

        void Failed(IPlatformCloudSaveError error)
        {
            // Later failures are dropped, so the caller hears of one error at most.
            if (!hasFailed)
            {
                hasFailed = true;
                onError?.Invoke(error);
            }
        }
    }

    public void PublishPublicDocument<T>(
        string id, T document, Action<ICloudPublishDocumentResponse<T>>? onSuccess, Action<IPlatformCloudSaveError>? onError) =>
        Publish("public-documents", id, document, onSuccess, onError);

    // An answer that makes no sense must not pass for "no document": the caller would overwrite a save it has never seen.
    private static Action<IPlatformNetworkResponse<T>> Handler<T>(
        Func<T, bool> isComplete, Action<T> onSuccess, Action<IPlatformCloudSaveError>? onError) => response =>
    {
        if (response.Error is not null)
        {
            onError?.Invoke(new CloudSaveError(response.StatusCode, response.DescribeError()));
        }
        else if (response.Data is null || !isComplete(response.Data))
        {
            // The code here is the status of the answer itself, so an unreadable answer with
            // status 200 gives an error whose ErrorCode is 200.
            onError?.Invoke(
                new CloudSaveError(response.StatusCode, $"Failed to deserialize the server response ({response.StatusCode})"));
        }
        else
        {
            onSuccess(response.Data);
        }
    };

    /// <summary>
    /// The callers' interface-typed onSuccess fits here because Action is contravariant. An answer
    /// without a DocumentId is reported as an error, not as a publish with default values.
    /// </summary>
    private void Publish<T>(
        string route,
        string id,
        T document,
        Action<PublishDocumentResponse<T>>? onSuccess,
        Action<IPlatformCloudSaveError>? onError) =>
        networking.SendRequest(
            HTTPMethod.Post,
            PlatformServices.CloudSaveHost.Url(route, id),
            body: new { tenant_id = TenantId, account_id = AccountId, device_id = identification.DeviceId, document },
            callback: Handler<PublishDocumentResponse<T>>(
                answer => answer.DocumentId is not null, answer => onSuccess?.Invoke(answer), onError));
}
