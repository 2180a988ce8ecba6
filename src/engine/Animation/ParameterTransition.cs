namespace Engine.Animation;

/// <summary>
/// From any state of a layer: once the float parameter reaches 0.5 or more, cross-fade to the target state over
/// the normalised duration and set the parameter back to 0, so that it acts once per request.
/// </summary>
public sealed record ParameterTransition(string Parameter, string TargetState, float NormalizedDuration);
