namespace Platform.Templates;

/// <summary>
/// Marks a non-public field (or, with <c>[field: TemplateField]</c>, an auto-property's backing field) whose
/// value copies of an object take over from the original. Public fields are always taken over; every
/// other field of a copy starts from its initial value, as a freshly made component's would.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TemplateFieldAttribute : Attribute
{
}
