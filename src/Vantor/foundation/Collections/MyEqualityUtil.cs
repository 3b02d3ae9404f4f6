namespace DervinUtil;

/// <summary>Equality and nullability tests for generic code.</summary>
public static class MyEqualityUtil
{
    /// <summary>The default equality of T: value equality where T defines it, identity otherwise.</summary>
    public static bool IsEquals<T>(T first, T second) => EqualityComparer<T>.Default.Equals(first, second);

    public static bool IsEqualsDefault<T>(T first) => IsEquals(first, default!);

    public static bool IsNullable<T>(T t) => IsNullable(typeof(T));

    /// <summary>True for reference types and for the nullable wrapper of a value type.</summary>
    public static bool IsNullable(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
    }
}
