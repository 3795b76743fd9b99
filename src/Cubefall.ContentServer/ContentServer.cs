using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.StaticFiles;

namespace Cubefall.ContentServer;

/// <summary>
/// The maker's web folder, served for real over HTTP on 127.0.0.1: the remote tables per platform
/// suffix and the cross-promotion files, read-only from one folder. Only files inside the folder are
/// served (the static-file middleware refuses paths that climb out of it, and no symbolic link is
/// followed out of it); nothing is listed. The server leaves the process's signals alone: whoever runs
/// it decides when it stops.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly RootBoundFileProvider _files;

    private ContentServer(WebApplication app, RootBoundFileProvider files, string root)
    {
        _app = app;
        _files = files;
        Root = root;
    }

    /// <summary>The folder served.</summary>
    public string Root { get; }

    /// <summary>The address the server answers on, with a trailing slash ("http://127.0.0.1:PORT/").</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>The sample content that ships beside the server.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Starts serving <paramref name="root"/> on 127.0.0.1:<paramref name="port"/> (0 picks a free port).</summary>
    public static async Task<ContentServer> StartAsync(string root, int port = 0)
    {
        var full = Path.GetFullPath(root);
        if (!Directory.Exists(full))
        {
            throw new DirectoryNotFoundException($"The content folder {full} does not exist.");
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = full, WebRootPath = full });
        builder.Logging.ClearProviders();

        // No console lifetime: it would take Ctrl+C and SIGTERM from the program (or the test) that runs
        // the server and stop the server behind its back. A stop lets open requests end for a moment only.
        builder.Services.AddSingleton<IHostLifetime, NoHostLifetime>();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromMilliseconds(500));
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        var app = builder.Build();
        var files = new RootBoundFileProvider(full);
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".txt"] = "text/plain; charset=utf-8";
        types.Mappings[".json"] = "application/json; charset=utf-8";

        // A folder's index.html answers for the folder (the policy pages); a request without the
        // trailing slash is redirected to it.
        app.UseDefaultFiles(new DefaultFilesOptions { FileProvider = files });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            ContentTypeProvider = new ExtensionlessAsText(types),
            ServeUnknownFileTypes = false,
        });
        await app.StartAsync().ConfigureAwait(false);
        var server = new ContentServer(app, files, full);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseUrl = address.TrimEnd('/') + "/";
        return server;
    }

    /// <summary>
    /// The types of known extensions; a file without an extension (the remote tables are named by their
    /// platform suffix alone) is UTF-8 text. Other unknown extensions are not served.
    /// </summary>
    /// <summary>A host lifetime that waits for nothing and listens to no signal.</summary>
    private sealed class NoHostLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    private sealed class ExtensionlessAsText(FileExtensionContentTypeProvider known) : IContentTypeProvider
    {
        public bool TryGetContentType(string subpath, out string contentType)
        {
            if (known.TryGetContentType(subpath, out var type))
            {
                contentType = type;
                return true;
            }

            contentType = "text/plain; charset=utf-8";
            return !Path.HasExtension(subpath);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _files.Dispose();
    }
}
