/*
 * Checks that a coin payment is added to the stored balance and held within the 32-bit integer
 * range, with experience added alongside. The constructor makes an in-memory store the current
 * settings, so the test seeds both values through Settings before it pays.
 */
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Core;

public sealed class RewardsTests : IDisposable
{
    private readonly GameEngine _engine = ContentEngine.Create();
    private readonly SettingsStore _store = SettingsStore.InMemory();

    public RewardsTests() => Settings.Use(_store);

    public void Dispose()
    {
        _engine.Dispose();
        _store.Dispose();
    }

    /// <summary>
    /// 2147483600 + 100 would pass 2147483647 and wrap negative, so that row expects the maximum
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(4400, 100, 4500)]
    [InlineData(2147483600, 100, 2147483647)]
    [InlineData(2147483647, 1, 2147483647)]
    [InlineData(-2147483600, -100, -2147483648)]
    public void APaymentAddsToTheBalanceAndStopsAtTheEndsOfItsRange(int balance, int coins, int expected)
    {
        Settings.SetInt("TOTAL COIN", balance);
        Settings.SetFloat("XP", 250f);

        (int oldBalance, int newBalance) = Rewards.Pay(coins, 100f);

        Assert.Equal((balance, expected), (oldBalance, newBalance));
        Assert.Equal(expected, Settings.GetInt("TOTAL COIN"));
        Assert.Equal(350f, Settings.GetFloat("XP"));
    }
}
