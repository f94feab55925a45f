namespace Blastline;

/// <summary>The words of the missions: a briefing per Classic level and the story that opens the campaign.</summary>
public static class MissionTexts
{
    /// <summary>Classic level n's briefing is element n - 1. Plain ASCII, short enough for the panel's two lines.</summary>
    public static readonly string[] ClassicBriefings =
    {
        "Raiders took the Harlan farm at dawn. Three of them. Clear the yard and send them running.",
        "They came back with friends. Four gunmen hide among the sheds. Flush them out.",
        "The gang moved into Ferris Street. Five shooters hold the crossing. Take it back.",
        "A depot on the river stores their guns. Six guards walk the containers. Silence them.",
        "The orchard farm is their lookout. Seven men watch the fields. Blind the lookout.",
        "Downtown is theirs after dark. Eight gunmen hold the blocks between the barriers. Break them.",
        "They are cooking fuel at the old plant. Nine guards, pipes everywhere. Watch your flanks.",
        "A convoy is parked on Mill Road. Ten targets: wreck their cars and the crews with them.",
        "The stolen crates sit in depot nine. Eleven guards. Move from cover to cover.",
        "Blackout over the east side. Twelve shooters use the dark. Stay near the lamps.",
        "The farms are their supply line now. Thirteen raiders hold the barns. Cut the line.",
        "The refinery is their fortress. Fourteen guards behind the tanks. Keep your head down.",
        "They hit the market square. Fifteen gunmen among the stalls. End it before noon.",
        "Their quartermaster hides in the big depot. Sixteen guards stand between you and him.",
        "Night again, and the streets are loud. Seventeen shooters. Count every shadow.",
        "The plant yard is full of their trucks. Eighteen targets: burn the trucks, drop the crews.",
        "The gang rallies on Ferris Street for the last time. Nineteen of them. Hold nothing back.",
        "The armory depot is locked down. Twenty-one guards. This is where the guns come from.",
        "Their boss runs the east side from the dark. Twenty-three men guard the blocks. Go in.",
        "The old plant, one last time. Twenty-five guards and the boss himself. Finish this.",
    };

    /// <summary>Typed on the story panel at the start of the first Classic mission.</summary>
    public const string Story =
        "The Crane gang rolled into the valley with stolen army rifles. Farms burned and the radio went quiet. " +
        "You are the last soldier left. Take it back.";
}
