using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// Flying reward icons and in-game notice banners: each on its own canvas above the menu and the match.
public static partial class GameScene
{
    const int RewardCanvasOrder = 40, NoticeCanvasOrder = 60;
    static readonly Vector2 IconSize = new(120, 120);

    static void BuildRewardsUi(GameManager gm)
    {
        // Icons fly in the local space of a full-screen pocket, anchored at its centre.
        var rewardCanvas = UiKit.Canvas("RewardCanvas", RewardCanvasOrder);
        gm.canvases = gm.canvases.Append(rewardCanvas.GetComponent<CanvasScaler>()!).ToArray();
        var pocket = UiKit.Fill(rewardCanvas.transform, "FlyingRewards");
        gm.flyingRewardPocket = pocket;
        gm.coinDestination = UiKit.Rect(pocket, "CoinDestination", Middle, Vector2.Zero, IconSize);
        gm.expDestination = UiKit.Rect(pocket, "ExpDestination", Middle, Vector2.Zero, IconSize);
        gm.rewardTypeSprite = new Sprite?[] { Icons.Coin(), Icons.Experience() };
        gm.flyingRewardTemplate = new Template("FlyingReward", parent =>
        {
            var rt = UiKit.Rect(parent!, "FlyingReward", Middle, Vector2.Zero, IconSize);
            var icon = rt.gameObject.AddComponent<FlyingRewards>();
            icon.thisRewardImage = UiKit.Picture(rt, null);
            return rt.gameObject;
        });

        // Banners rest below the top counters; on the result screen, in the gap above its bottom button.
        var noticeCanvas = UiKit.Canvas("NoticeCanvas", NoticeCanvasOrder);
        gm.canvases = gm.canvases.Append(noticeCanvas.GetComponent<CanvasScaler>()!).ToArray();
        var notices = UiKit.Fill(noticeCanvas.transform, "Notices");
        var layout = notices.gameObject.AddComponent<NoticeLayout>();
        layout.lowerBase = () => gm.resultPanel != null && gm.resultPanel.ActiveInHierarchy;
        gm.notificationPocket = notices;
        gm.notificationTemplate = new Template("Notice", parent => NoticeBanner(parent!));
    }

    static GameObject NoticeBanner(Transform parent)
    {
        var rt = UiKit.Rect(parent, "Notice", Top, Vector2.Zero, new Vector2(900, 200));
        // Placed by its centre, at the top centre of the pocket.
        rt.pivot = Middle;
        UiKit.Panel(rt, UiKit.Cream, 50, UiKit.Ink, 7f).raycastTarget = false;
        var frame = UiKit.Rect(rt, "Frame", new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(160, 160));
        UiKit.Panel(frame, UiKit.Sun, 36, UiKit.Ink, 5f).raycastTarget = false;
        var banner = rt.gameObject.AddComponent<NotificationObject>();
        banner.notiImage = UiKit.Picture(UiKit.Fill(frame, "Picture", 10, 10, 10, 10), null);
        var text = UiKit.Label(UiKit.Fill(rt, "Text", 210, 34, 18, 18), "", 60, UiKit.Ink, TextAnchor.MiddleLeft, 0f);
        text.bestFit = true;
        text.minFontSize = 30;
        text.wordWrap = false;
        banner.notiText = text;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }
}
