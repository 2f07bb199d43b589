namespace LumenIsles.Platform;

/// <summary>
/// A non-public field of a component that is configuration, as its public fields are: a copy of the component
/// (<see cref="ObjectCopier"/>) takes it over. Every other non-public field is the component's own state and keeps
/// its construction default in a copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ConfiguredAttribute : Attribute;
