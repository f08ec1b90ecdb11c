/*
 * Holds either an integer or a string in one small value, with the text field doubling as the tag:
 * null text means integer. The constructors are private, so values come from the conversions and
 * factories, or from default, which is the integer 0.
 */
using System.Globalization;

namespace Crownhold.Game.Analytics;

/// <summary>An event parameter's value: a 32-bit integer or a string, nothing else.</summary>
public readonly struct AnalyticsValue : IEquatable<AnalyticsValue>
{
    private readonly string? text;
    private readonly int number;

    private AnalyticsValue(string text)
    {
        this.text = text;
        number = 0;
    }

    private AnalyticsValue(int number)
    {
        text = null;
        this.number = number;
    }

    public bool IsString => text is not null;

    public static implicit operator AnalyticsValue(int number) => new(number);

    /// <summary>
    /// A null string becomes an empty one, because null text would turn the value into the integer
    /// 0.
    /// </summary>
    public static implicit operator AnalyticsValue(string text) => new(text ?? string.Empty);

    public static AnalyticsValue FromInt32(int number) => new(number);

    public static AnalyticsValue FromString(string text) => new(text ?? string.Empty);

    /// <summary>The value as the client takes it: a boxed int or a string.</summary>
    public object ToObject() => text ?? (object)number;

    /// <summary>Integers in plain decimal.</summary>
    public override string ToString() => text ?? number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Both fields can be compared directly because the constructors clear the unused one; the
    /// integer 5 and the string "5" differ in both.
    /// </summary>
    public bool Equals(AnalyticsValue other) => text == other.text && number == other.number;

    public override bool Equals(object? obj) => obj is AnalyticsValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(text, number);

    public static bool operator ==(AnalyticsValue left, AnalyticsValue right) => left.Equals(right);

    public static bool operator !=(AnalyticsValue left, AnalyticsValue right) => !left.Equals(right);
}
