using System.Globalization;

namespace Twinblade;

/// <summary>How the HUD writes numbers.</summary>
internal static class HudText
{
    /// <summary>
    /// A count in full below <paramref name="fullBelow"/>; from there on in whole thousands followed by "K"
    /// (the remainder dropped), so that large figures keep to a few characters.
    /// </summary>
    public static string Count(int count, int fullBelow) =>
        count < fullBelow
            ? count.ToString(CultureInfo.InvariantCulture)
            : (count / 1000).ToString(CultureInfo.InvariantCulture) + "K";
}
