using System.Collections;
using System.Globalization;
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Stage;
using Dawnbell.Storage;

namespace Dawnbell.Alarm;

/// <summary>
/// The ringing screen's framing: once the stage is up, the stage camera shows the whole character, centred at an
/// orthographic size of 1, whatever view the home screen left on the shared camera. The home screen brings its
/// saved view back when it opens.
/// </summary>
public sealed class AlarmJikanPuppixResizer : Component
{
    public const float RingingOrthoSize = 1;

    /// <summary>True once the camera was found at the ringing view.</summary>
    public bool Done { get; private set; }

    protected internal override void Start() => StartCoroutine(Reset());

    private IEnumerator Reset()
    {
        while (World.FindObjectOfType<PuppixMain>() is null)
        {
            yield return null;
        }

        var camera = PuppixStage.Of(World).Camera;
        camera.Position = Vector3.Zero;
        while (camera.OrthographicSize != RingingOrthoSize)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"AlarmJikanPuppixResizer: orthographic size {camera.OrthographicSize}, maximum {SaveKeys.MaxOrthoSize.Get(World.Store)}"));
            camera.OrthographicSize = RingingOrthoSize;
            yield return null;
        }

        Done = true;
    }
}
