namespace SharedContracts.Sys;

/// <summary>
/// Marks the base record of a polymorphic family: a value declared with this type travels with "_type",
/// the concrete record's class name. The mark is not inherited, so only the base itself carries it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class SerializableToChildrenAttribute : Attribute
{
}
