/*
 * Forwards each call to the analytics client of the engine that is current at that moment, looked
 * up anew every time, so no state is kept here. The two progression overloads differ only in
 * whether the event carries a score.
 */
namespace Roomrise.Engine.Services.Analytics;

/// <summary>The current engine's analytics client, as the game calls it.</summary>
public static class Analytics
{
    public static void SetEnabledEventSubmission(bool enable) => AnalyticsClient.Current.SetEnabledEventSubmission(enable);
    public static void Initialize() => AnalyticsClient.Current.Initialize();
    public static void NewProgressionEvent(ProgressionStatus status, string stage) => AnalyticsClient.Current.NewProgressionEvent(status, stage);
    public static void NewProgressionEvent(ProgressionStatus status, string stage, int score) => AnalyticsClient.Current.NewProgressionEvent(status, stage, score);
    public static void NewDesignEvent(string eventName, float value, IReadOnlyDictionary<string, object>? customFields = null) =>
        AnalyticsClient.Current.NewDesignEvent(eventName, value, customFields);
}
