namespace Dawnbell.Screens.UI;

/// <summary>A plain check box: a click flips it.</summary>
public sealed class CheckMark : CheckToggle
{
    protected override void OnClicked() => value = !value;
}
