using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Platform;

namespace Dawnbell.Content;

/// <summary>How a component reaches the content road: <c>World.AssetBundles</c>, <c>World.Downloads</c>, <c>World.ContentHttp</c>.</summary>
public static class ContentAccess
{
    /// <summary>Builds the content road of a world (the composition root does this once).</summary>
    /// <param name="world">The world being composed.</param>
    /// <param name="http">The requests over the program's one HTTP client.</param>
    /// <param name="folders">The data folders, whose cache holds the bundles; without them there are no bundles.</param>
    public static void Install(World world, HttpGet http, DataFolders? folders)
    {
        world.Services.Set(new ContentHttp(http, world.Clock));
        if (folders is not null)
        {
            world.Services.Set(new AssetBundleManager(world, new BundleCache(folders.Cache), Assets.Root));
        }

        var node = world.CreateNode("DownloadManager");
        world.DontDestroyOnLoad(node);
        world.Services.Set(node.AddComponent<DownloadManager>());
    }

    extension(World world)
    {
        /// <summary>The bundles: open ones, the cache under the data folders' cache, the built-in ones.</summary>
        public AssetBundleManager AssetBundles => world.Services.Get<AssetBundleManager>();

        /// <summary>The download service, on its persistent object.</summary>
        public DownloadManager Downloads => world.Services.Get<DownloadManager>();

        /// <summary>Time-limited GETs over the program's one HTTP client.</summary>
        public ContentHttp ContentHttp => world.Services.Get<ContentHttp>();
    }
}
