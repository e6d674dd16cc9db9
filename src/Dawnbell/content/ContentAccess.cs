using Dawnbell.Engine;
using Dawnbell.Linux;

namespace Dawnbell.Content;

/// <summary>How a component reaches the content road: <c>World.AssetBundles</c>, <c>World.Downloads</c>, <c>World.ContentHttp</c>.</summary>
public static class ContentAccess
{
    extension(World world)
    {
        /// <summary>The bundles: open ones, the cache under the data folders' cache, the built-in ones.</summary>
        public AssetBundleManager AssetBundles => world.Services.GetOrAdd(() =>
            new AssetBundleManager(world, new BundleCache(world.Services.Get<DataFolders>().Cache), Assets.Root));

        /// <summary>The download service, on its persistent object, made the first time it is asked for.</summary>
        public DownloadManager Downloads => world.Services.GetOrAdd(() => world.CreateNode("DownloadManager").AddComponent<DownloadManager>());

        /// <summary>Time-limited GETs over the program's one HTTP client (built by the composition root).</summary>
        public ContentHttp ContentHttp => world.Services.GetOrAdd(() => new ContentHttp(world.Services.Get<HttpClient>(), world.Clock));
    }
}
