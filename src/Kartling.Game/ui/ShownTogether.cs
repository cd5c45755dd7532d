using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Shows a backing (a pill behind a label) exactly while its label is shown, scale and all.</summary>
public sealed class ShownTogether : Component
{
    public GameObject? leader, follower;

    public void Set(GameObject lead, GameObject follow) { leader = lead; follower = follow; follow.SetActive(lead.ActiveSelf); }

    protected override void LateUpdate()
    {
        if (leader == null || follower == null) return;
        if (follower.ActiveSelf != leader.ActiveSelf) follower.SetActive(leader.ActiveSelf);
        follower.transform.localScale = leader.transform.localScale;
    }
}
