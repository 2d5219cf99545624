using System.Collections;
using System.Globalization;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Promo;

namespace Skidvane.Services;

/// <summary>
/// Tells the statistics server once per start whether this is a new or a returning player, and takes the
/// interstitial frequency from its reply. The first launch also schedules three notifications inviting the player back.
/// </summary>
public sealed class STATQX_Manager : Component
{
    public const string NotificationTitle = "Zandrel : New car!";
    public const string NotificationMessage = "A new fantastic car is available!";
    public const string StarIcon = "star";
    public static readonly int[] NotificationDays = [1, 6, 12];
    public static readonly Rgba NotificationColor = new(0f, 0.6f, 1f, 1f);

    public static STATQX_Manager? instance => SingleInstance.Of<STATQX_Manager>();

    public int PubHz = -1;
    public string GameId = GameIdentity.PromotionId;
    public bool isDebug;

    /// <summary>The reply's first line as received; null until a reply arrived.</summary>
    public string? LastReply { get; private set; }

    public WebRequestOptions Request = new() { Timeout = TimeSpan.FromSeconds(10), MaxBytes = 64 * 1024 };

    protected override void Awake()
    {
        if (!SingleInstance.Register(this))
        {
            GameObject.Destroy(this);
            return;
        }
        GameObject.DontDestroyOnLoad(GameObject);
        if (Settings.Get(SettingsKeys.FirstLaunchQX) != 0)
        {
            SendStat(false);
            return;
        }
        // Recorded before the ping, so a first run that ends early still makes the next start a visit.
        Settings.Set(SettingsKeys.FirstLaunchQX, 1);
        Settings.Save();
        SendStat(true);
        SendNotif();
    }

    protected override void OnDestroy() => SingleInstance.Release(this);

    public void SendStat(bool isNewPlayer)
    {
        string uri = PromoEndpoints.StatsUrl + (isNewPlayer ? "?do=new&type=" : "?do=visit&type=") + Uri.EscapeDataString(GameId);
        StartCoroutine(GetList(uri, isNewPlayer));
    }

    public IEnumerator GetList(string uri, bool isNewPlayer)
    {
        WebRequest request = WebRequest.GetText(uri, Request, this);
        yield return request;
        if (!request.Succeeded)
        {
            ShowInfo("Error : " + request.Error);
            yield break;
        }
        ShowInfo("OK - NewPlayer : " + (isNewPlayer ? "True" : "False"));
        string body = request.Text;
        if (body.Length == 0) yield break;
        string firstLine = body.Split('\n')[0];
        LastReply = firstLine.Trim();
        // A first line that is not a whole number is ignored like one outside 1 to 4.
        if (!int.TryParse(firstLine, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < 1 || value > 4) yield break;
        Config.PubHz = value;
        PubHz = value;
        ShowInfo("STATQX_Manager : PubHZ = " + value);
    }

    public void SendNotif()
    {
        DateTime now = DateTime.UtcNow;
        foreach (int days in NotificationDays)
            LocalNotifications.Current.Schedule(NotificationTitle, NotificationMessage, TimeSpan.FromDays(days), NotificationColor, StarIcon, now);
    }

    public void ShowInfo(string msg)
    {
        if (isDebug) Log.Info("STATQX_Manager " + msg);
    }
}
