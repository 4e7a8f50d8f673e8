namespace Kelbrine.Foundation;

/// <summary>Tells an editing tool to show a member only while the named flag has the given value.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class BoolConditionalShowInInspectorAttribute(string fieldName, bool targetState) : Attribute
{
    public string FieldName => fieldName;

    public bool TargetState => targetState;
}

/// <summary>Tells an editing tool to show a member only while the named enumeration has the given value.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EnumConditionalShowInInspectorAttribute(string fieldName, int enumIndex) : Attribute
{
    public string FieldName => fieldName;

    public int EnumIndex => enumIndex;
}

/// <summary>Tells an editing tool to show a button that calls the named method.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class InspectorButtonAttribute(string methodName, bool useAsValue = false, string? customName = null) : Attribute
{
    public string MethodName => methodName;

    public bool UseAsValue => useAsValue;

    public string Name => string.IsNullOrEmpty(customName) ? methodName : customName;
}
