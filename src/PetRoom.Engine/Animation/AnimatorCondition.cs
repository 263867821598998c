namespace PetRoom.Engine;

/// <summary>One test a transition makes on a parameter; <see cref="ParameterIndex"/> indexes the controller's parameters.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, int ParameterIndex, float Threshold);
