namespace ZelkGames.Framework.Ads;

/// <summary>Where a rewarded video was offered: passed with every show and on to analytics.</summary>
public static class AdPlacements
{
    public const string SecondChance = "second_chance";
    public const string SkipLevel = "skip_Level";
    public const string StageCompleteExtraGem = "stage_complete_extra_gem";
    public const string ShopExtraGem = "shop_extra_gem";
    public const string ShopUnlockSkin = "shop_unlock_skin";
    public const string PopupCharacterUnlock = "popup_character_unlock";
    public const string DailyRewardDouble = "daily_reward_double";
    public const string AdminPanelTest = "ADMIN_PANEL_RV_TEST";
}
