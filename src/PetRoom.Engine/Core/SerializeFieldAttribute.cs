namespace PetRoom.Engine;

/// <summary>Marks a non-public field as part of the component's data: copied on instantiation, set by scenes and JSON.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
