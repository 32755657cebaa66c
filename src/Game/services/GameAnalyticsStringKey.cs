/*
 * Supplies the text of the game's analytics events. Plain names go unchanged to
 * GameAnalytics.SendAnalyticsString, while level templates first pass through
 * GameAnalytics.LevelEvent, which puts the running level in.
 */
namespace TowerRun.Game.Services;

/// <summary>
/// The game's event names, as sent (several values differ from their field names: the values are what the
/// dashboards know). Fields ending in "_x" name a family; <see cref="GameAnalytics"/> builds its members.
/// </summary>
public static class GameAnalyticsStringKey
{
    public static readonly string first_enterhome = "first_enterhome";
    public static readonly string first_entergame = "first_entergame";
    /// <summary>
    /// GameManager.Skip sends it when level 1 is passed while PassIndex is still below 1, so a
    /// repeat sends nothing.
    /// </summary>
    public static readonly string first_entervictory = "first_entervictory";
    /// <summary>
    /// GameAnalytics.ExitEvent picks the first bucket whose inclusive limit fits: quitting after 3
    /// seconds gives exit_in5s alone.
    /// </summary>
    public static readonly string exit_in1s = "exit_in1s";
    public static readonly string exit_in5s = "exit_in5s";
    public static readonly string exit_in20s = "exit_in20s";
    /// <summary>
    /// Covers quits after more than 20 and up to 60 seconds; later quits send no bucket.
    /// </summary>
    public static readonly string exit_in1min = "exit_in1main";
    public static readonly string exit_interstitial = "exit_interstitial";
    public static readonly string ads_skip = "ads_skip";
    public static readonly string ads_victory = "ads_victory";
    public static readonly string ads_boxes = "ads_boxes";
    public static readonly string ads_cubes = "ads_cubes";
    public static readonly string ads_offline = "ads_offine";
    public static readonly string ads_skip_work = "ads_skip_work";
    public static readonly string ads_skip_fail = "ads_skip_fail";
    public static readonly string ads_victory_work = "ads_victory_work";
    public static readonly string ads_victory_fail = "ads_victory_fail";
    public static readonly string ads_boxes_work = "ads_boxes_work";
    public static readonly string ads_boxes_fail = "ads_boxes_fail";
    public static readonly string ads_cubes_work = "ads_cubes_work";
    public static readonly string ads_cubes_fail = "ads_cubes_fail";
    public static readonly string ads_offine_work = "ads_offine_work";
    public static readonly string ads_offine_fail = "ads_offine_fail";
    /// <summary>
    /// LevelEvent matches this value and puts the number mid-name: level 7 gives "level7_cmp".
    /// </summary>
    public static readonly string levelx_cmp = "levelx_cmp";
    /// <summary>
    /// LevelEvent swaps the last character for the number, so the template must end in its
    /// placeholder: level 7 gives "levebeginplayerl_7".
    /// </summary>
    public static readonly string levebeginplayerl_x = "levebeginplayerl_x";
    public static readonly string levelfailtimes_x = "levelfailtimes_x";
    public static readonly string levelrestarttimes_x = "levelrestarttimes_x";
    public static readonly string levelskip_x = "levelskip_x";
    public static readonly string system_skin = "system_skin";
}
