/*
 * ProgressionAnalytics.EventName turns these stages of a progression step into event names.
 */
namespace ReamRunner.Services.Analytics;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
