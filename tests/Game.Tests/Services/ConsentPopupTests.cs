/*
 * Runs the consent step of the service core through several launches that share one temporary data
 * folder, so what one launch stores decides whether the next one asks. Run performs a whole launch
 * on a chosen date: it sets up a headless host, loads the core, lets time pass, presses a button
 * if told to and returns a Launch snapshot. The tests call Run in date order and compare the
 * snapshots. The last test drives a host by hand, because it has to destroy the popup in the
 * middle of a launch.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Game.Tests.Support;
using Tarn.Core;
using Tarn.Local;
using Tarn.Startup;

namespace Stackyard.Game.Tests.Services;

/// <summary>Launches of the game's service core on one data folder, each on a chosen date, answered or not.</summary>
public sealed class ConsentPopupTests : IDisposable
{
    readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("stackyard-consent-");

    public void Dispose()
    {
        // The attribution stand-in may still be writing its install record in the background.
        try { _data.Delete(recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// At 18:30, two hours later is 20:30 on the same date, so the same-day case does not slip past
    /// midnight.
    /// </summary>
    static readonly DateTime Day = new(2026, 3, 14, 18, 30, 0, DateTimeKind.Local);

    sealed record Launch(bool Shown, bool FrozeUntilAnswer, int Count, int Accepted, IReadOnlyList<string> Log);

    /// <summary>One launch: the core starts, a second and a half of real time passes, the answer (if any) is pressed.</summary>
    Launch Run(DateTime today, bool? answer, bool canAsk = true, Action<HeadlessHost>? before = null)
    {
        using var host = new HeadlessHost(dataDirectory: _data.FullName) { FrameTime = 0.1f };
        host.Runtime.MakeCurrent();
        // The clock, CanAsk and the before hook are in place ahead of LoadScene, so the core finds
        // them when it starts.
        LocalServices.Current.Clock = new TestClock(today);
        LocalServices.Current.CanAsk = canAsk;
        before?.Invoke(host);
        host.LoadScene(_ => new SceneObject("TarnCore").AddComponent<TarnCore>(), "Splash");
        // At 0.1 s a frame this is about 15 frames, enough to pass the one-second wait before the
        // popup.
        host.StepSeconds(1.5f);
        var consent = TarnCore.Instance!.Modules.OfType<ConsentInitializer>().Single();
        var popup = consent.Popup;
        bool shown = popup != null;
        // Sampled before any button is pressed. It needs a popup, a stopped time scale and an
        // unfinished initializer together, so a launch without a popup reports false.
        bool frozen = shown && Time.TimeScale == 0f && !consent.IsInitalized();
        if (popup != null && answer != null)
        {
            Assert.True(popup.Answerable);
            Assert.True(host.Runtime.Ui.Click(answer.Value ? popup.YesButton : popup.NoButton));
            host.StepSeconds(0.5f);
            Assert.Equal((1f, true), (Time.TimeScale, consent.IsInitalized()));
            Assert.Null(consent.Popup);
        }
        // Both reads default to 0, so a Launch cannot tell a key that was never written from a
        // stored 0.
        var prefs = host.Runtime.Prefs;
        var log = host.Logs.Entries.Select(e => e.Message).ToList();
        return new Launch(shown, frozen, prefs.GetInt(ConsentInitializer.PrePopupShowCountKey, 0), prefs.GetInt(ConsentInitializer.PrePopupAcceptKey, 0), log);
    }

    [Fact]
    public void The_first_launch_asks_after_a_second_and_freezes_the_game_and_an_acceptance_ends_the_asking()
    {
        var first = Run(Day, answer: true);
        Assert.Equal((true, true, 1, 1), (first.Shown, first.FrozeUntilAnswer, first.Count, first.Accepted));
        Assert.Contains("[CONSENT] OPT-IN", first.Log);

        var later = Run(Day.AddDays(3), answer: null);
        Assert.False(later.Shown);
        Assert.Contains("[TARN][CONSENT] Checking consent. isPrePopupAccepted: 1", later.Log);
    }

    [Fact]
    public void A_refusal_asks_once_more_on_another_day_and_then_never()
    {
        // The launches build on each other: the refusal on day 0 makes the count 1, two hours
        // later nothing is shown, day 1 asks again and makes it 2, and day 2 stays silent.
        Assert.True(Run(Day, answer: false).Shown);
        var sameDay = Run(Day.AddHours(2), answer: null);
        var nextDay = Run(Day.AddDays(1), answer: false);
        var third = Run(Day.AddDays(2), answer: null);

        Assert.False(sameDay.Shown);
        Assert.Equal((true, 2, 0), (nextDay.Shown, nextDay.Count, nextDay.Accepted));
        Assert.Contains("[CONSENT] OPT-OUT", nextDay.Log);
        Assert.False(third.Shown);
    }

    [Fact]
    public void The_same_day_of_another_month_is_another_day()
    {
        Run(Day, answer: false);

        // 14 March and 14 April share a day number, so a comparison of the day of the month alone
        // would fail here.
        Assert.True(Run(Day.AddMonths(1), answer: false).Shown);
    }

    [Fact]
    public void A_corrupt_stored_date_warns_and_asks()
    {
        var launch = Run(Day, answer: true, before: host => host.Runtime.Prefs.SetString(ConsentInitializer.PrePopupShowDateKey, "14th of March"));

        Assert.True(launch.Shown);
        Assert.Contains("[TARN][CONSENT] Saved date for the pre permission popup is corrupted.", launch.Log);
    }

    [Fact]
    public void With_nobody_to_answer_nothing_is_asked_or_stored()
    {
        var launch = Run(Day, answer: null, canAsk: false);

        Assert.Equal((false, 0), (launch.Shown, launch.Count));
        Assert.Single(launch.Log, l => l.Contains("No window and no bot can answer"));
    }

    [Fact]
    public void A_popup_that_goes_unanswered_unfreezes_the_game_and_ends_the_step_without_an_answer()
    {
        using var host = new HeadlessHost(dataDirectory: _data.FullName) { FrameTime = 0.1f };
        host.Runtime.MakeCurrent();
        LocalServices.Current.Clock = new TestClock(Day);
        LocalServices.Current.CanAsk = true;
        host.LoadScene(_ => new SceneObject("TarnCore").AddComponent<TarnCore>(), "Splash");
        host.StepSeconds(1.5f);
        var consent = TarnCore.Instance!.Modules.OfType<ConsentInitializer>().Single();
        Assert.Equal(0f, Time.TimeScale);

        // Destroying the popup's object takes it away without either button, and the one Step
        // after it is all the initializer gets to restore the time scale and finish.
        SceneObject.Destroy(consent.Popup!.SceneObject);
        host.Step();

        Assert.Equal((1f, true), (Time.TimeScale, consent.IsInitalized()));
        // HasKey is used because GetInt with a default of 0 would also pass if a 0 had been
        // stored.
        Assert.False(host.Runtime.Prefs.HasKey(ConsentInitializer.PrePopupAcceptKey));
    }
}
