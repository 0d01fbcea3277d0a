namespace Duettia;

/// <summary>Coin arithmetic that saturates: a balance never wraps round to the other end of the integer range.</summary>
public static class Coins
{
    /// <summary><paramref name="balance"/> plus <paramref name="amount"/> (which may be negative), held within the 32-bit range.</summary>
    public static int Add(int balance, long amount) => (int)Math.Clamp(balance + amount, int.MinValue, int.MaxValue);
}
