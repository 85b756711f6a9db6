namespace Roomrise.Engine.Services.Analytics;

/// <summary>What happened to a stage of progression.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
