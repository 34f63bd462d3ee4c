namespace OffroadStunts.Game.Gameplay.Levels;

/// <summary>
/// What each level is made of, in driving order: the layout tool turns these into the level files. A word per
/// section: sN a straight of N metres; lA / rA a turn of A degrees to the left / right; tA a turn of A degrees
/// to a side the seed picks; u a hairpin, alternating sides; cp an off-road checkpoint here; and the pieces:
/// kick (a kicker across the way), deck (up onto a deck over water and down), bridge (a river with a bridge),
/// ford (a causeway between two pools), logs (a log pile), rocks (a rock garden), dunes (two dune jumps),
/// mesa (up onto a mesa and a drop off its end), pipe (a half-pipe down the way), gap (a kicker over a gap of
/// water onto a landing deck), wall (a wall ride: a turn to a side the seed picks whose outside is a steep curved
/// wall the line rides on). Each list grows from one piece and a wide way at level 0 to
/// pieces back to back on a narrow way at level 14.
/// </summary>
public static class LevelPlans
{
    /// <summary>Mountain country: climbs and valleys walled by rock, rivers crossed by bridges and fords.</summary>
    public static readonly string[] Offroad =
    [
        "s60 t90 s60 cp s50 t90 s40 cp s60 t60 s40 cp s50",
        "s60 t90 s50 cp bridge s40 t90 s60 cp s40 t90 s40 cp s50",
        "s50 t60 s60 cp s40 t90 s30 ford s30 cp t90 s60 t60 s40 cp s50",
        "s60 t90 s40 cp bridge s50 t90 s60 cp t60 s40 t90 s50 cp s40 t60 s50",
        "s50 t90 s40 cp ford s40 t90 s50 t90 s40 cp bridge s40 t60 s50 cp s60 t90 s50",
        "s60 t60 s50 cp s40 t90 s40 bridge s30 cp t90 s60 t90 s40 cp s50 t60 s40 ford s40 cp s50",
        "s50 t90 s40 cp rocks s30 t90 s50 cp t60 s40 bridge s40 cp t90 s60 t90 s50 cp s40 t60 s50",
        "s60 t90 s40 cp ford s30 t90 s50 t60 s40 cp bridge s40 t90 s50 cp s40 t90 s60 cp rocks s30 t60 s50",
        "s50 t90 s40 cp bridge s40 t90 s40 t90 s50 cp s40 ford s40 t60 s50 cp t90 s40 bridge s40 cp t90 s60 s50",
        "s60 t60 s40 cp rocks s30 t90 s50 t90 s40 cp bridge s40 t60 s40 cp ford s30 t90 s60 t90 s40 cp s50 t60 s50 cp s40",
        "s50 t90 s40 cp bridge s30 t90 s50 cp t90 s40 ford s40 t60 s50 cp rocks s30 t90 s40 cp bridge s40 t90 s50 t60 s40 cp s50",
        "s60 t90 s40 cp ford s30 t60 s50 t90 s40 cp bridge s40 t90 s50 cp rocks s30 t90 s40 t60 s50 cp bridge s40 t90 s40 cp s50 t60 s40",
        "s50 t90 s40 cp bridge s30 t90 s40 t60 s50 cp rocks s30 t90 s40 ford s40 cp t90 s50 t90 s40 cp bridge s30 t60 s50 t90 s40 cp s40 t90 s50",
        "s60 t60 s40 cp bridge s30 t90 s40 t90 s50 cp ford s30 t60 s40 rocks s30 cp t90 s50 t90 s40 bridge s30 cp t60 s50 t90 s40 cp s40 t90 s40 cp s50",
        "s50 t90 s40 cp bridge s30 t90 s40 rocks s30 t60 s50 cp ford s30 t90 s40 t90 s40 cp bridge s30 t60 s40 t90 s50 cp rocks s30 t90 s40 bridge s30 cp t60 s40 t90 s40 cp s50",
    ];

    /// <summary>Forest park: switchbacks through dense forest, log piles and rock gardens, kickers, decks, half-pipes, water gaps and, late on, wall rides.</summary>
    public static readonly string[] Forest =
    [
        "s50 kick s40 u s60 s50",
        "s50 kick s30 u s40 logs s40 u s60",
        "s40 deck s20 u s40 pipe s30 u s60",
        "s40 logs s30 u s30 deck s20 u s40 gap s40",
        "s40 kick s20 u s30 deck s20 u s30 logs s20 u s30 rocks s20 pipe s40",
        "s40 gap s20 u s30 kick s20 logs s20 u s30 rocks s20 u s30 deck s30",
        "s40 rocks s20 u s20 deck s20 u s20 pipe s20 logs s20 u s30 gap s40",
        "s40 kick s20 logs s20 u s20 gap s20 u s20 rocks s20 pipe s20 u s20 deck s30",
        "s40 deck s20 u s20 logs s20 gap s20 u s20 rocks s20 pipe s20 u s20 kick s20 u s40",
        "s40 pipe s20 rocks s20 u s20 deck s20 u s20 logs s20 gap s20 u s20 deck s20 u s20 rocks s40",
        "s40 deck s20 kick s20 u s20 logs s20 wall s20 rocks s20 u s20 gap s20 u s20 pipe s20 logs s20 u s20 deck s30",
        "s40 logs s20 gap s20 u s20 kick s20 rocks s20 wall s20 u s20 deck s20 logs s20 u s20 pipe s20 u s20 deck s20 rocks s30",
        "s40 kick s20 deck s20 u s20 rocks s20 wall s20 logs s20 u s20 gap s20 pipe s20 u s20 logs s20 deck s20 u s20 kick s20 rocks s20 u s30",
        "s40 gap s20 logs s20 u s20 kick s20 wall s20 deck s20 u s20 rocks s20 pipe s20 u s20 deck s20 logs s20 wall s20 u s20 kick s20 deck s20 u s20 rocks s30",
        "s40 kick s20 deck s20 u s20 logs s20 wall s20 rocks s20 u s20 gap s20 pipe s20 u s20 logs s20 deck s20 wall s20 u s20 rocks s20 gap s20 u s20 deck s20 logs s20 u s30",
    ];

    /// <summary>Desert: long sweeping canyons, dune jumps, decks over oases, mesa drops, half-pipes, water gaps and, late on, wall rides.</summary>
    public static readonly string[] Desert =
    [
        "s60 dunes s40 t120 s80 s40",
        "s60 dunes s30 t120 s40 kick s40 t90 s50",
        "s50 pipe s30 t120 s40 dunes s40 t90 s50",
        "s50 dunes s30 t120 s30 mesa s30 t90 s40 gap s40",
        "s50 gap s30 t120 s30 deck s30 t90 s30 dunes s30 t120 s40",
        "s50 mesa s30 t120 s30 dunes s30 t90 s30 pipe s30 t120 s30 kick s40",
        "s50 kick s30 t90 s30 deck s30 t120 s30 mesa s30 t90 s30 gap s30 t120 s40",
        "s50 deck s30 t120 s30 pipe s20 dunes s30 t90 s30 mesa s30 t120 s30 gap s40",
        "s50 mesa s30 t90 s30 dunes s30 t120 s30 gap s30 t90 s30 kick s20 pipe s30 t120 s40",
        "s50 pipe s30 t120 s30 mesa s30 t90 s30 deck s20 kick s30 t120 s30 gap s30 t90 s30 dunes s40",
        "s50 gap s20 dunes s30 t120 s30 mesa s30 wall s30 kick s20 deck s30 t120 s30 pipe s30 t90 s30 mesa s40",
        "s50 mesa s20 dunes s30 wall s30 deck s30 t120 s30 gap s20 dunes s30 t90 s30 pipe s30 t120 s30 deck s40",
        "s50 dunes s20 deck s30 t120 s30 mesa s20 gap s30 wall s30 dunes s30 t120 s30 pipe s20 mesa s30 t90 s30 kick s40",
        "s50 kick s20 mesa s30 wall s30 dunes s20 gap s30 t120 s30 deck s30 t90 s30 pipe s20 dunes s30 wall s30 deck s20 kick s40",
        "s50 mesa s20 dunes s30 wall s30 deck s20 gap s30 t90 s30 pipe s20 dunes s30 t120 s30 deck s20 mesa s30 wall s30 gap s20 deck s40",
    ];

    public static string[] ForList(int list) => list switch
    {
        0 => Offroad,
        1 => Forest,
        2 => Desert,
        _ => throw new ArgumentOutOfRangeException(nameof(list)),
    };
}
