/*
 * Pairs a non-empty name with a boxed value. The public constructors admit only string, long and
 * double, the three types AnalyticsService.FormatLine switches on; a new type needs a case there
 * too, or its value is left out.
 */
namespace Platform.Sdk.Analytics;

/// <summary>One event parameter: text, a whole number or a floating-point number.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, long value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, double value) : this(name, (object)value) { }

    private AnalyticsParameter(string name, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        Name = name;
        Value = value;
    }

    public string Name { get; }
    public object Value { get; }
}
