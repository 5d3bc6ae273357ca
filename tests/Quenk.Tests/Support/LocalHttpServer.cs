/*
 * Hosts a small HTTP server inside the test process. StartAsync builds the application, lets the
 * caller map its routes, starts listening and only then reads the bound address, from which Url
 * builds request addresses. The caller owns the returned instance and must dispose it
 * asynchronously to stop the listener.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quenk.Tests.Support;

/// <summary>A Kestrel server on 127.0.0.1 and a free port, with routes the test maps before starting.</summary>
internal sealed class LocalHttpServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LocalHttpServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseUrl { get; }

    public static async System.Threading.Tasks.Task<LocalHttpServer> StartAsync(Action<WebApplication> mapRoutes)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 makes the system pick a free port, so tests running side by side do not collide.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        WebApplication app = builder.Build();
        mapRoutes(app);
        await app.StartAsync();
        // Read after the start, when Kestrel has put the real port in place of 0.
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LocalHttpServer(app, address.TrimEnd('/'));
    }

    /// <summary>
    /// The path must bring its own leading slash, since BaseUrl ends with the port.
    /// </summary>
    public string Url(string path) => BaseUrl + path;

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
