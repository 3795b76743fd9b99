using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace Cubefall.ContentServer;

/// <summary>
/// The maker's web folder, served for real over HTTP on 127.0.0.1: the remote tables per platform
/// suffix and the cross-promotion files, read-only from one folder. Only files inside the folder are
/// served (the static-file middleware refuses paths that climb out of it); nothing is listed.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private ContentServer(WebApplication app, string root)
    {
        _app = app;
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
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        var app = builder.Build();
        var files = new PhysicalFileProvider(full);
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
        var server = new ContentServer(app, full);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseUrl = address.TrimEnd('/') + "/";
        return server;
    }

    /// <summary>
    /// The types of known extensions; a file without an extension (the remote tables are named by their
    /// platform suffix alone) is UTF-8 text. Other unknown extensions are not served.
    /// </summary>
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
    }
}
