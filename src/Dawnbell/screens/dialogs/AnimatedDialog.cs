using Dawnbell.Engine;
using Dawnbell.Screens.UI;

namespace Dawnbell.Screens.Dialogs;

/// <summary>
/// The animated dialog every dialog of the app builds on. <see cref="Open"/> plays "Open" and puts
/// <see cref="Close"/> on the back-button stack; <see cref="Close"/> plays "Close" and takes its entries off the
/// top, so the dialog has a back-stack entry exactly while it is open. The animations call the four hooks at their
/// start and end; after "Close" the dialog's node is hidden. The node is laid out by <see cref="DialogFrame"/>:
/// a "Scrim" that fades and a "Panel" that pops.
/// </summary>
public class AnimatedDialog : Component
{
    public const string OpenState = "Open";
    public const string CloseState = "Close";
    public const float OpenSeconds = 0.28f;
    public const float CloseSeconds = 0.18f;

    private CanvasGroup? scrim;
    private CanvasGroup? panel;

    public Action? onBeforeOpen { get; set; }

    public Action? onAfterOpen { get; set; }

    public Action? onBeforeClose { get; set; }

    public Action? onAfterClose { get; set; }

    public EventManager OnOpenAnimatedFinished { get; } = new();

    public EventManager OnCloseAnimationFinished { get; } = new();

    public UiAnimator Animator { get; private set; } = null!;

    /// <summary>True from <see cref="Open"/> until <see cref="Close"/>.</summary>
    public bool IsOpen { get; private set; }

    public void Open()
    {
        Node.SetActive(true);
        Node.SetAsLastSibling();
        IsOpen = true;
        Animator.SetTrigger(OpenState);
        World.BackButton.Push(Close);
    }

    public void Close()
    {
        if (!IsOpen)
        {
            World.BackButton.PoppinParty(Close);
            return;
        }

        IsOpen = false;
        Animator.SetTrigger(CloseState);
        World.BackButton.PoppinParty(Close);
    }

    public void OnBeforeOpen() => onBeforeOpen?.Invoke();

    public void OnAfterOpen()
    {
        onAfterOpen?.Invoke();
        OnOpenAnimatedFinished.Invoke();
    }

    public void OnBeforeClose() => onBeforeClose?.Invoke();

    public void OnAfterClose()
    {
        onAfterClose?.Invoke();
        OnCloseAnimationFinished.Invoke();
        if (!IsOpen)
        {
            Node.SetActive(false);
        }
    }

    protected override void Awake()
    {
        scrim = Group("Scrim");
        panel = Group("Panel");
        Animator = Node.GetComponent<UiAnimator>() ?? Node.AddComponent<UiAnimator>();
        Animator.AddState(OpenState, OpenSeconds, t => Show(Ease.OutCubic(t), Ease.OutBack(t)));
        Animator.AddState(CloseState, CloseSeconds, t => Show(1 - Ease.OutCubic(t), 1 - (0.6f * Ease.InCubic(t))));
        Animator.AddTrigger(OpenState, OpenState);
        Animator.AddTrigger(CloseState, CloseState);
        Animator.StateStarted += state =>
        {
            if (state == OpenState)
            {
                OnBeforeOpen();
            }
            else
            {
                OnBeforeClose();
            }
        };
        Animator.StateEnded += state =>
        {
            if (state == OpenState)
            {
                OnAfterOpen();
            }
            else
            {
                OnAfterClose();
            }
        };
    }

    private CanvasGroup? Group(string child) =>
        Node.Find(child) is { } node ? node.GetComponent<CanvasGroup>() ?? node.AddComponent<CanvasGroup>() : null;

    /// <summary>Scrim opacity and panel scale: the panel pops from 0.9 with a small overshoot.</summary>
    private void Show(float opacity, float pop)
    {
        if (scrim is not null)
        {
            scrim.Alpha = opacity;
        }

        if (panel is not null)
        {
            panel.Alpha = opacity;
            panel.Node.Scale = 0.9f + (0.1f * pop);
        }
    }
}
