namespace Splitrun.Engine.Scene;

/// <summary>
/// Marks a component whose frame and late steps only pose what is drawn: nothing else reads what they
/// move, and they draw no random numbers. A world nobody watches (<see cref="Services.EngineServices.Watched"/>
/// off) leaves those steps out; the component is still created and started.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PictureOnlyAttribute : Attribute;
