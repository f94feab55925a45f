namespace Blastline.Engine;

/// <summary>
/// Orders first frames across component classes: lower runs first, 0 by default; components of
/// the same order start in the order they were created.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute : Attribute
{
    public RunOrderAttribute(int order) => Order = order;
    public int Order { get; }
}
