using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Screens;

namespace Dawnbell.Models.Preview;

/// <summary>
/// The sample character idling over the background picture under the time, laid out as the home screen shows it
/// ("IdleCharacter"); the benchmark measures what an idling character costs on it.
/// </summary>
public sealed class IdleCharacterScreen : Component
{
    public const string SceneName = "IdleCharacter";

    public static void Register(World world) => ScreenRegistry.Register(world, SceneName, Build);

    public static void Build(Node canvas)
    {
        ScreenKit.Background(canvas, canvas.World);
        var view = ScreenRegistry.Stretch(canvas.AddChild("Model")).AddComponent<PuppixView>();
        ScreenKit.Text(canvas, "Clock", "07:30", 220, new Vector2(0, -700), new Vector2(1000, 260), Color.White);
        var cache = canvas.World.Services.TryGet<DataFolders>()?.Cache ?? Path.Combine(Path.GetTempPath(), DataFolders.AppFolderName);
        if (SampleCharacter.Prepare(cache) is { } path && view.Load(path))
        {
            view.AddStandardLook();
            view.Model!.Motions.Play("idle_01", loop: true);
        }
    }
}
