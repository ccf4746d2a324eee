namespace Parkside.Motion;

/// <summary>A behaviour's field that the content may set, and how to set it on one behaviour.</summary>
public sealed record TuningField(string Name, TuningKind Kind, Action<MotionBehaviour, object> Set);
