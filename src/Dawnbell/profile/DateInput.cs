/*
 * Lets the user pick a date on three drums in a sheet that Build leaves hidden. Activate shows it
 * with a clamped date and hooks the drums' change handlers, after which a turn of the year resets
 * the month and day ranges, and a turn of the month the day range. OK and Cancel both close
 * through Deactivate, but only OK raises Confirmed, whose listener can then read Year, Month and
 * Day.
 */
using System.Numerics;
using Dawnbell.Alarm.Editor;
using Dawnbell.Alarm.Widgets;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;

namespace Dawnbell.Profile;

/// <summary>The birthday drums (year, month, day), whose ranges never offer a day after today or one the month lacks.</summary>
public sealed class DateInput : Component
{
    public NumberScroller year { get; private set; } = null!;

    public NumberScroller month { get; private set; } = null!;

    public NumberScroller day { get; private set; } = null!;

    public int Year => year.value;

    public int Month => month.value;

    public int Day => day.value;

    /// <summary>Raised with the chosen date when OK is pressed.</summary>
    public Action? Confirmed { get; set; }

    /// <summary>
    /// Read from the clock at each use, so a range computed after midnight already counts the new
    /// day.
    /// </summary>
    private DateTime Today => World.Clock.GetLocalNow().Date;

    public static DateInput Build(Node parent, int sortingOrder)
    {
        var (root, card) = ProfileSheet.Build(parent, "DateInput", "profile.birthday", new Vector2(960, 900), sortingOrder);
        var input = root.AddComponent<DateInput>();
        var today = parent.World.Clock.GetLocalNow().Date;
        var (minYear, maxYear) = BirthdayRanges.Years(today);
        input.year = Drum(card, "Year", 60, 360, (minYear, maxYear, maxYear), "profile.birthday.year");
        // The month and day ranges start at their widest; Activate narrows them to suit the date
        // it opens with.
        input.month = Drum(card, "Month", 450, 210, (1, 12, 1), "profile.birthday.month");
        input.day = Drum(card, "Day", 690, 210, (1, 31, 1), "profile.birthday.day");
        AlarmScreen.Button(card, "Cancel", "profile.button.cancel", new Vector2(60, 720), new Vector2(400, 116), input.OnClick_Cancel, UiKit.ButtonStyle.Quiet);
        AlarmScreen.Button(card, "OK", "common.button.ok", new Vector2(500, 720), new Vector2(400, 116), input.OnClick_OK);
        return input;
    }

    /// <summary>Opens with the given date, held within the ranges of today.</summary>
    public void Activate(int y, int m, int d)
    {
        Node.SetActive(true);
        // With today 10 March 2024, a given 31 December 2024 becomes month 3 and then day 10.
        var (cy, cm, cd) = BirthdayRanges.Clamp(y, m, d, Today);
        year.SetValue(cy);
        SetDefaultValue(cy, cm);
        month.SetValue(cm);
        OnMonthChanged();
        day.SetValue(cd);
        // Assigned rather than added, so reopening the sheet does not stack handlers.
        year.OnValueChanged = OnYearChanged;
        month.OnValueChanged = OnMonthChanged;
        World.BackButton.Push(OnClick_Cancel);
    }

    /// <summary>The month and day ranges of a year and month.</summary>
    public void SetDefaultValue(int y, int m)
    {
        month.UpdateMaxAndMinValue(1, BirthdayRanges.MaxMonth(y, Today));
        day.UpdateMaxAndMinValue(1, BirthdayRanges.MaxDay(y, m, Today));
    }

    public void OnYearChanged()
    {
        month.UpdateMaxAndMinValue(1, BirthdayRanges.MaxMonth(Year, Today));
        // The day limit depends on the year too: going from a past February 2024 to February 2023
        // lowers it from 29 to 28.
        OnMonthChanged();
    }

    public void OnMonthChanged() => day.UpdateMaxAndMinValue(1, BirthdayRanges.MaxDay(Year, Month, Today));

    public void OnClick_OK()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        // Closes first, so the listener runs with the sheet already hidden.
        Deactivate();
        Confirmed?.Invoke();
    }

    public void OnClick_Cancel()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        Deactivate();
    }

    public void Deactivate()
    {
        Node.SetActive(false);
        World.BackButton.PoppinParty(OnClick_Cancel);
    }

    private static NumberScroller Drum(Node card, string name, float left, float width, (int, int, int) range, string unitKey)
    {
        var drum = AlarmScreen.Drum(card, name, new Vector2(left, 170), new Vector2(width, 460), range, 110, Theme.SurfaceVariant);
        // Chosen by the node name, so the name Build passes for the year drum must stay "Year" to
        // get four digits.
        drum.TotalDigit = name == "Year" ? 4 : 2;
        AlarmScreen.KeyText(card, name + "Unit", unitKey, new Vector2(left, 640), new Vector2(width, 60), Theme.TextCaption, Theme.TextSecondary, TextAnchor.MiddleCenter);
        return drum;
    }
}
