namespace Cubrio.Kit.Analytics;

/// <summary>A debug hook the analytics service asks to rewrite ad-event parameters.</summary>
public interface ICustomTrackingScript
{
    string GetAdmobParameter(string step, string input, string adType);
}
