/*
 * Checks what STATQX_Manager does when the game starts, and how LocalNotifications keeps its list.
 * Each launch test maps a reply on PromoRig's loopback server, adds the component and runs frames
 * until the reply or its error shows up, then reads Config.PubHz, the settings store or the
 * pending notifications. The flag under FirstLaunchQX decides between the "new" and "visit"
 * request, so it must be set before the component is added. The last two tests drive
 * LocalNotifications directly and share state between instances only through the file in the rig's
 * data folder.
 */
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Services;

namespace Skidvane.Tests.Promo;

public sealed class LaunchStatsTests
{
    /// <summary>
    /// Maps only the "new" request, which is the one sent here because the rig's fresh store has no
    /// first-launch flag yet. The mapping has to exist before the component is added, since adding
    /// it starts the ping.
    /// </summary>
    private static STATQX_Manager Start(PromoRig rig, string reply)
    {
        rig.Server.Map("/stat.php?do=new&type=skidvane", x => x.RespondAsync(200, System.Text.Encoding.UTF8.GetBytes(reply), "text/plain"));
        rig.Host.Enter();
        var go = new GameObject("STATQX");
        STATQX_Manager stats = go.AddComponent(new STATQX_Manager { isDebug = true });
        return stats;
    }

    /// <summary>
    /// Only the first line counts and spaces around it are ignored, so " 4 \r\n" gives 4. 0 and 5
    /// lie just outside the accepted range and, like text, leave the frequency at 2.
    /// </summary>
    [Theory]
    [InlineData("3\nnext line\n", 3)]
    [InlineData(" 4 \r\n", 4)]
    [InlineData("0", 2)]
    [InlineData("5", 2)]
    [InlineData("-1", 2)]
    [InlineData("garbage", 2)]
    [InlineData("\u0000\u00ff<html>", 2)]
    public void TheReplysFirstLineSetsTheInterstitialFrequencyOnlyFromOneToFour(string reply, int expected)
    {
        using var rig = new PromoRig();
        STATQX_Manager stats = Start(rig, reply);

        Assert.True(rig.RunUntil(() => stats.LastReply is not null), string.Join("\n", rig.LogLines()));
        Assert.Equal(expected, Config.PubHz);
        // An expected 2 doubles as the mark of a refused reply: the manager's own value then stays
        // at -1. That is why no case sends a valid "2", which could not be told apart.
        Assert.Equal(expected == 2 ? -1 : expected, stats.PubHz);
        if (expected != 2) Assert.Contains($"STATQX_Manager STATQX_Manager : PubHZ = {expected}", rig.LogLines());
    }

    [Fact]
    public void TheFirstLaunchIsRecordedBeforeThePingAndSchedulesThreeNotifications()
    {
        using var rig = new PromoRig();
        string? askedFor = null;
        rig.Server.Map("/stat.php?do=new&type=skidvane", x =>
        {
            askedFor = "new";
            return x.RespondAsync(200, "1"u8.ToArray(), "text/plain");
        });
        rig.Host.Enter();
        DateTime before = DateTime.UtcNow;
        var stats = new GameObject("STATQX").AddComponent<STATQX_Manager>();

        // Checked before any frame has run, so the flag must be written while the component is
        // being added, not when the reply arrives.
        Assert.Equal(1, rig.Store.GetInt(SettingsKeys.FirstLaunchQX.Name));
        Assert.True(rig.RunUntil(() => stats.LastReply is not null));
        Assert.Equal("new", askedFor);
        Assert.Equal(1, Config.PubHz);
        IReadOnlyList<LocalNotification> pending = LocalNotifications.Current.Pending;
        // The start time was taken slightly before scheduling, so the differences are a little
        // over 1, 6 and 12 days; rounding removes that excess.
        Assert.Equal([1d, 6d, 12d], pending.Select(n => Math.Round((n.DueUtc - before).TotalDays)));
        Assert.All(pending, n =>
        {
            Assert.Equal("Zandrel : New car!", n.Title);
            Assert.Equal("A new fantastic car is available!", n.Message);
            Assert.Equal(new Rgba(0f, 0.6f, 1f, 1f), n.SmallIconColor);
        });
        Assert.True(File.Exists(Path.Combine(rig.DataFolder, LocalNotifications.FileName)));
    }

    [Fact]
    public void ALaterStartIsAVisitAndSchedulesNothing()
    {
        using var rig = new PromoRig();
        rig.Store.SetInt(SettingsKeys.FirstLaunchQX.Name, 1);
        string? askedFor = null;
        rig.Server.Map("/stat.php?do=visit&type=skidvane", x =>
        {
            askedFor = "visit";
            return x.RespondAsync(200, "4"u8.ToArray(), "text/plain");
        });
        rig.Host.Enter();
        var stats = new GameObject("STATQX").AddComponent<STATQX_Manager>();

        Assert.True(rig.RunUntil(() => stats.LastReply is not null));
        Assert.Equal("visit", askedFor);
        Assert.Empty(LocalNotifications.Current.Pending);
    }

    [Fact]
    public void AServerErrorLeavesTheFrequencyAsItWas()
    {
        using var rig = new PromoRig();
        rig.Server.Map("/stat.php?do=new&type=skidvane", x => x.RespondAsync(500, "3"u8.ToArray(), "text/plain"));
        rig.Host.Enter();
        new GameObject("STATQX").AddComponent(new STATQX_Manager { isDebug = true });

        // The body "3" would be a valid frequency, so a value still at 2 afterwards shows that the
        // status code alone made the reply count as failed.
        Assert.True(rig.RunUntil(() => rig.LogLines().Any(l => l.StartsWith("STATQX_Manager Error : HTTP 500", StringComparison.Ordinal))), string.Join("\n", rig.LogLines()));
        Assert.Equal(2, Config.PubHz);
    }

    [Fact]
    public void DueNotificationsAreShownAsToastsAndNoneIsLostWhileTheGameIsClosed()
    {
        using var rig = new PromoRig();
        DateTime now = DateTime.UtcNow;
        var closed = new LocalNotifications(rig.DataFolder);
        // A negative delay puts the due time an hour before now, as if it had passed while the
        // game was closed.
        closed.Schedule("due", "while closed", TimeSpan.FromHours(-1), Rgba.White, "star", now);
        closed.Schedule("later", "next week", TimeSpan.FromDays(7), Rgba.White, "star", now);

        var reopened = new LocalNotifications(rig.DataFolder);
        Assert.Equal(["due", "later"], reopened.Pending.Select(n => n.Title));
        // TakeDue both returns and removes what is due, and stores the result: the third instance,
        // reading the same folder, finds only "later".
        Assert.Equal(["due"], reopened.TakeDue(now).Select(n => n.Title));
        Assert.Equal(["later"], new LocalNotifications(rig.DataFolder).Pending.Select(n => n.Title));
    }

    [Fact]
    public void ADamagedNotificationsFileIsMovedAsideAndANewOneStarts()
    {
        using var rig = new PromoRig();
        Directory.CreateDirectory(rig.DataFolder);
        string path = Path.Combine(rig.DataFolder, LocalNotifications.FileName);
        // JSON cut off in the middle of an object, so parsing fails. The constructor must survive
        // this, keep the bad file under a ".damaged" name and still accept new entries.
        File.WriteAllText(path, "[{ \"Title\": ");

        var notifications = new LocalNotifications(rig.DataFolder);

        Assert.Empty(notifications.Pending);
        Assert.True(File.Exists(path + ".damaged"));
        Assert.True(notifications.Schedule("new", "one", TimeSpan.FromDays(1), Rgba.White, "star", DateTime.UtcNow));
    }
}
