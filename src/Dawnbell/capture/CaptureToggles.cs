using Dawnbell.Engine;
using Dawnbell.Screens;

namespace Dawnbell.Capture;

/// <summary>One button of a row of which one is on: the on one is filled with the accent colour.</summary>
public sealed class CaptureToggle : Component
{
    private bool on;

    public Image? Image { get; set; }

    public Label? Label { get; set; }

    /// <summary>Raised when the user turns this toggle on.</summary>
    public Action<CaptureToggle>? Chosen { get; set; }

    public bool isOn
    {
        get => on;
        set
        {
            on = value;
            if (Image is not null)
            {
                Image.Color = value ? Theme.Accent : Theme.Surface;
            }

            if (Label is not null)
            {
                Label.Color = value ? Theme.OnAccent : Theme.TextPrimary;
            }
        }
    }

    /// <summary>The button was pressed.</summary>
    public void OnClick()
    {
        World.UiSound.Play(Sound.SoundController.SE.BUTTON_OK);
        Chosen?.Invoke(this);
        World.RequestFrames();
    }
}

/// <summary>The size a take is recorded at.</summary>
public sealed class CaptureSizeToggle : Component
{
    public CaptureSizeManager.CaptureSize size { get; set; }
}

/// <summary>The length of a take, in seconds.</summary>
public sealed class CaptureTimeToggle : Component
{
    public int captureTime { get; set; } = -1;
}

/// <summary>A row of toggles of which exactly one is on.</summary>
public abstract class CaptureToggleRow : Component
{
    public const string NoToggleOn = "選択されているトグルがありません。";

    public List<CaptureToggle> Toggles { get; } = [];

    public void Add(CaptureToggle toggle)
    {
        Toggles.Add(toggle);
        toggle.Chosen = Select;
    }

    public void Select(CaptureToggle chosen)
    {
        foreach (var toggle in Toggles)
        {
            toggle.isOn = toggle == chosen;
        }
    }

    /// <summary>The toggle that is on, or null (logged).</summary>
    protected CaptureToggle? On()
    {
        var on = Toggles.FirstOrDefault(t => t.isOn);
        if (on is null)
        {
            Log.Warning(NoToggleOn);
        }

        return on;
    }
}

/// <summary>The take's size: the window's or 1080 × 1920.</summary>
public sealed class CaptureSizeManager : CaptureToggleRow
{
    public const string UnknownSize = "Unknown capture size.";
    public const string MissingValue = "撮影時間のトグルにCaptureSizeToggleがアタッチされていません。";

    public enum CaptureSize
    {
        FullScreen = 0,
        FullHD = 1,
    }

    public CaptureSize captureSize
    {
        get
        {
            if (On() is not { } on)
            {
                return CaptureSize.FullScreen;
            }

            if (on.Node.GetComponent<CaptureSizeToggle>() is not { } value)
            {
                Log.Warning(MissingValue);
                return CaptureSize.FullScreen;
            }

            return value.size;
        }
    }

    /// <summary>1080 × 1920 for <see cref="CaptureSize.FullHD"/>; −1 × −1 (the window's size) for the full screen and anything else.</summary>
    public static (int Width, int Height) ConvertSize(CaptureSize size)
    {
        switch (size)
        {
            case CaptureSize.FullHD:
                return (1080, 1920);
            case CaptureSize.FullScreen:
                return (-1, -1);
            default:
                Log.Warning(UnknownSize);
                return (-1, -1);
        }
    }
}

/// <summary>The take's length.</summary>
public sealed class CaptureTimeManager : CaptureToggleRow
{
    public const string MissingValue = "撮影時間のトグルにCaptureTimeToggleがアタッチされていません。";

    public int captureTime
    {
        get
        {
            if (On() is not { } on)
            {
                return -1;
            }

            if (on.Node.GetComponent<CaptureTimeToggle>() is not { } value)
            {
                Log.Warning(MissingValue);
                return -1;
            }

            return value.captureTime;
        }
    }
}

/// <summary>The countdown before a take: whole seconds left, hiding itself when the time is up.</summary>
public sealed class CountDown : Component
{
    public Label timerText { get; set; } = null!;

    public float totalTime { get; set; }

    public int seconds { get; private set; }

    /// <summary>Shows the countdown from <paramref name="start"/> seconds.</summary>
    public void Begin(float start)
    {
        totalTime = start;
        seconds = (int)start;
        timerText.Text = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Node.SetActive(true);
    }

    protected internal override void Update()
    {
        totalTime -= Time.DeltaTime;
        seconds = (int)totalTime;
        timerText.Text = Math.Max(seconds, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        World.RequestFrames();
        if (totalTime <= 0)
        {
            Node.SetActive(false);
        }
    }
}
