namespace Engine;

/// <summary>Includes a non-public field in <see cref="RecordJson"/>'s form of a record, under the field's own name.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class RecordFieldAttribute : Attribute
{
}
