/*
 * Serves a small fake promotion back end on Kestrel. StartAsync is the way in: it maps the routes,
 * starts listening and only then fills BaseUrl from the port really bound. The handlers read
 * Catalog afresh on each request, so a change made while the server runs shows in the next answer.
 * The list, statistics and picture routes pass through Record before they answer, which feeds Seen
 * and Requested; the store page does not.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace TowerRun.Tools.PromoServer;

/// <summary>A request the server saw, for tests and the console.</summary>
public sealed record SeenRequest(string Kind, string Path, IReadOnlyDictionary<string, string> Values);

/// <summary>
/// The development cross-promotion server: the list, the statistics form, generated pictures and a store page per
/// app. It listens on 127.0.0.1 only; port 0 takes a free port (see <see cref="BaseUrl"/>).
/// </summary>
public sealed class PromoServerHost : IAsyncDisposable
{
    readonly WebApplication app;

    public PromoCatalog Catalog { get; }
    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseUrl { get; private set; }
    /// <summary>
    /// Concurrent because requests may be recorded on several threads while a test reads. Entries
    /// stay for the host's lifetime.
    /// </summary>
    public ConcurrentQueue<SeenRequest> Seen { get; } = new();
    /// <summary>Raised on the server's threads for every request it answers.</summary>
    public event Action<SeenRequest> Requested;

    PromoServerHost(WebApplication app, PromoCatalog catalog)
    {
        this.app = app;
        Catalog = catalog;
    }

    public static async Task<PromoServerHost> StartAsync(int port = 0, PromoCatalog catalog = null, bool quiet = true)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        if (quiet) builder.Logging.ClearProviders();
        var app = builder.Build();
        var host = new PromoServerHost(app, catalog ?? new PromoCatalog());
        // The handlers read BaseUrl when a request arrives, so they can be mapped before it is
        // known.
        host.Map(app);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First();
        host.BaseUrl = address.Replace("localhost", "127.0.0.1").TrimEnd('/');
        return host;
    }

    /// <summary>
    /// Queues first, so a Requested handler already finds the request in Seen. Handlers run on the
    /// request's thread before the answer: a slow one delays it, and one that throws replaces it
    /// with an error.
    /// </summary>
    void Record(SeenRequest request)
    {
        Seen.Enqueue(request);
        Requested?.Invoke(request);
    }

    public int Count(string kind) => Seen.Count(r => r.Kind == kind);

    void Map(WebApplication web)
    {
        web.MapGet("/referral/list", (HttpContext http) =>
        {
            Record(new SeenRequest("list", http.Request.Path, Values(http.Request.Query)));
            var c = Catalog;
            // Order matters: a set HTTP failure wins over a raw body, and both win over the built
            // answer.
            if (c.FailWithHttpStatus is int status) return Results.StatusCode(status);
            if (c.RawListBody != null) return Results.Text(c.RawListBody, "application/json");
            // A refusal travels in the body's status field; the HTTP status stays 200.
            return Results.Json(new
            {
                msg = c.Message,
                status = c.Status,
                data = new
                {
                    url = BaseUrl + "/pictures/",
                    status = c.PromotionStatus,
                    bg = c.Backgrounds,
                    config = c.Apps.Select(a => new { name = a.Name, click_url = c.StoreUrl(BaseUrl, a), id = a.Id }),
                },
            });
        });

        web.MapPost("/referral/statistics", async (HttpContext http) =>
        {
            // ReadFormAsync throws on a body that is not a form, so such a post is recorded with
            // no values and still answered ok.
            var form = http.Request.HasFormContentType ? await http.Request.ReadFormAsync() : null;
            var values = form == null ? new Dictionary<string, string>() : form.ToDictionary(kv => kv.Key, kv => kv.Value.ToString());
            Record(new SeenRequest("statistics", http.Request.Path, values));
            return Results.Json(new { msg = "ok", status = PromoCatalog.Success });
        });

        web.MapGet("/pictures/{id}/{background}", (string id, string background, HttpContext http) =>
        {
            Record(new SeenRequest("picture", http.Request.Path, new Dictionary<string, string> { ["id"] = id, ["bg"] = background }));
            var found = Catalog.Apps.FirstOrDefault(a => a.Id == id);
            // The name must be listed, since PromoPictures would make and keep a picture for any
            // name.
            if (found == null || !Catalog.Backgrounds.Contains(background)) return Results.NotFound();
            return Results.Bytes(PromoPictures.Get(found, background), "image/jpeg");
        });

        web.MapGet("/store/{id}", (string id) =>
        {
            var found = Catalog.Apps.FirstOrDefault(a => a.Id == id);
            if (found == null) return Results.NotFound();
            return Results.Content($"<!doctype html><title>{WebUtility.HtmlEncode(found.Name)}</title><h1>{WebUtility.HtmlEncode(found.Name)}</h1><p>The store page of app {WebUtility.HtmlEncode(found.Id)} on the development promotion server.</p>", "text/html");
        });
    }

    /// <summary>
    /// A repeated key becomes one value joined by commas: a=1&amp;a=2 gives "1,2".
    /// </summary>
    static Dictionary<string, string> Values(IQueryCollection query) => query.ToDictionary(kv => kv.Key, kv => kv.Value.ToString());

    /// <summary>Until the host is told to stop: Ctrl+C, SIGTERM or SIGQUIT.</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
