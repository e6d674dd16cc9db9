using System.Collections;
using Dawnbell.Engine;

namespace Dawnbell.Screens;

/// <summary>The start screen: both logos fade in together, stay, fade out, then the screen fades to home.</summary>
public sealed class Startup : Component
{
    public enum StartupPhase
    {
        LogoON,
        LogoOFF,
        LogoPuppixON,
        LogoPuppixOFF,
        GoToSelectionScene,
        Wait,
    }

    public static readonly Color Opaque = Color.White;
    public static readonly Color Transparent = Color.Clear;

    public Image logo { get; set; } = null!;

    public Image logoPuppix { get; set; } = null!;

    /// <summary>Seconds a fully shown logo stays.</summary>
    public float waitTime { get; set; } = 1.2f;

    /// <summary>Largest change of a logo's colour per second, as distance in RGBA space.</summary>
    public float fadeSpeed { get; set; } = 1.6f;

    public StartupPhase startupPhase { get; private set; } = StartupPhase.LogoON;

    /// <summary>The device-integrity check; a desktop build has none to fail.</summary>
    public Func<bool> IntegrityCheck { get; set; } = () => true;

    private bool passed;
    private bool holdStarted;

    protected internal override void Start()
    {
        if (World.Screens.ZuvaroAlarmReceiver.alarmReceived)
        {
            logo.Node.SetActive(false);
            return;
        }

        passed = IntegrityCheck();
        if (!passed)
        {
            return;
        }

        StartCoroutine(SetPhaseAfterWait(StartupPhase.LogoON));
    }

    protected internal override void Update()
    {
        if (World.Screens.ZuvaroAlarmReceiver.alarmReceived)
        {
            logo.Node.SetActive(false);
            return;
        }

        if (!passed)
        {
            return;
        }

        var step = fadeSpeed * Time.DeltaTime;
        switch (startupPhase)
        {
            case StartupPhase.LogoON:
                MoveLogos(Opaque, step);
                if (logo.Color == Opaque && !holdStarted)
                {
                    holdStarted = true;
                    StartCoroutine(SetPhaseAfterWait(StartupPhase.LogoOFF));
                }

                break;
            case StartupPhase.LogoOFF:
                MoveLogos(Transparent, step);
                if (logo.Color == Transparent)
                {
                    GoToHome();
                }

                break;
        }
    }

    private void MoveLogos(Color target, float step)
    {
        logo.Color = Color.MoveTowards(logo.Color, target, step);
        logoPuppix.Color = Color.MoveTowards(logoPuppix.Color, target, step);
        World.RequestFrames();
    }

    private void GoToHome()
    {
        startupPhase = StartupPhase.Wait;

        // An alarm that arrived during the logos keeps its own screen: the screen flow does not let home replace it.
        World.FadeManager.FadeOut(SceneNames.Home);
    }

    private IEnumerator SetPhaseAfterWait(StartupPhase phase)
    {
        yield return Engine.Wait.Seconds(waitTime);
        startupPhase = phase;
    }
}
