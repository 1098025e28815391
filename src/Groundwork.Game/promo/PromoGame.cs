namespace Groundwork.Game.Promo;

/// <summary>One <c>game</c> entry of a promotion feed: its title, picture address and store page.</summary>
internal readonly record struct PromoGame(string PromoText, string ThumbUrl, string Link);
