namespace Mergefall.Game.Model;

/// <summary>
/// Money sums that stop at the ends of the integer range instead of wrapping: a wrapped sum would turn a rich
/// player's money negative, and it would be saved so.
/// </summary>
public static class MoneyMath
{
    public static int Add(int money, int amount) => Clamp((long)money + amount);

    public static int Subtract(int money, int amount) => Clamp((long)money - amount);

    public static int Multiply(int amount, int factor) => Clamp((long)amount * factor);

    /// <summary>A total of any size as money: the nearest value that fits.</summary>
    public static int Clamp(long total) => (int)Math.Clamp(total, int.MinValue, int.MaxValue);
}
