/*
 * Declares the drag pieces of the topic groups, each an empty sealed class that closes DragPiece
 * over itself. The prefix before _ob is the group LevelChecks compares with a watcher's first
 * tested kind, and level_cheer asks the row of each piece in the scene whether it is placed.
 */
namespace Pebblonia.Game;

// The piece kinds of the topic levels beyond the first catalogue (body, family, feelings, more colors, shapes,
// clothes, toys, weather, letters N to Z): each its own class with its own placed flag, like every other kind.

public sealed class body_ob1 : DragPiece<body_ob1>;
public sealed class body_ob2 : DragPiece<body_ob2>;
public sealed class body_ob3 : DragPiece<body_ob3>;
public sealed class body_ob4 : DragPiece<body_ob4>;
public sealed class body_ob5 : DragPiece<body_ob5>;
public sealed class body_ob6 : DragPiece<body_ob6>;
public sealed class body_ob7 : DragPiece<body_ob7>;
public sealed class body_ob8 : DragPiece<body_ob8>;
public sealed class body_ob9 : DragPiece<body_ob9>;

/// <summary>
/// WatcherRow holds its tested kinds as strings, so a class renamed here must be renamed there too;
/// a plain literal would go on compiling with the old name.
/// </summary>
public sealed class family_ob1 : DragPiece<family_ob1>;
public sealed class family_ob2 : DragPiece<family_ob2>;
public sealed class family_ob3 : DragPiece<family_ob3>;
public sealed class family_ob4 : DragPiece<family_ob4>;
public sealed class family_ob5 : DragPiece<family_ob5>;
public sealed class family_ob6 : DragPiece<family_ob6>;
public sealed class family_ob7 : DragPiece<family_ob7>;

public sealed class feel_ob1 : DragPiece<feel_ob1>;
public sealed class feel_ob2 : DragPiece<feel_ob2>;
public sealed class feel_ob3 : DragPiece<feel_ob3>;
public sealed class feel_ob4 : DragPiece<feel_ob4>;
public sealed class feel_ob5 : DragPiece<feel_ob5>;

/// <summary>
/// The digit is part of the prefix: color2_ob1 gives color2, not color.
/// </summary>
public sealed class color2_ob1 : DragPiece<color2_ob1>;
public sealed class color2_ob2 : DragPiece<color2_ob2>;
public sealed class color2_ob3 : DragPiece<color2_ob3>;
public sealed class color2_ob4 : DragPiece<color2_ob4>;
public sealed class color2_ob5 : DragPiece<color2_ob5>;

public sealed class shape_ob1 : DragPiece<shape_ob1>;
public sealed class shape_ob2 : DragPiece<shape_ob2>;
public sealed class shape_ob3 : DragPiece<shape_ob3>;
public sealed class shape_ob4 : DragPiece<shape_ob4>;
public sealed class shape_ob5 : DragPiece<shape_ob5>;

public sealed class wear2_ob1 : DragPiece<wear2_ob1>;
public sealed class wear2_ob2 : DragPiece<wear2_ob2>;
public sealed class wear2_ob3 : DragPiece<wear2_ob3>;
public sealed class wear2_ob4 : DragPiece<wear2_ob4>;
public sealed class wear2_ob5 : DragPiece<wear2_ob5>;
public sealed class wear2_ob6 : DragPiece<wear2_ob6>;

public sealed class toy2_ob1 : DragPiece<toy2_ob1>;
public sealed class toy2_ob2 : DragPiece<toy2_ob2>;
public sealed class toy2_ob3 : DragPiece<toy2_ob3>;
public sealed class toy2_ob4 : DragPiece<toy2_ob4>;
public sealed class toy2_ob5 : DragPiece<toy2_ob5>;

/// <summary>
/// level_cheer waits for the pieces found in the scene, not for the declared set: a scene holding
/// just sky2_ob1 and sky2_ob2 cheers once those two are placed.
/// </summary>
public sealed class sky2_ob1 : DragPiece<sky2_ob1>;
public sealed class sky2_ob2 : DragPiece<sky2_ob2>;
public sealed class sky2_ob3 : DragPiece<sky2_ob3>;

public sealed class abc2_ob1 : DragPiece<abc2_ob1>;
public sealed class abc2_ob2 : DragPiece<abc2_ob2>;
public sealed class abc2_ob3 : DragPiece<abc2_ob3>;
public sealed class abc2_ob4 : DragPiece<abc2_ob4>;
public sealed class abc2_ob5 : DragPiece<abc2_ob5>;
public sealed class abc2_ob6 : DragPiece<abc2_ob6>;
public sealed class abc2_ob7 : DragPiece<abc2_ob7>;
public sealed class abc2_ob8 : DragPiece<abc2_ob8>;
public sealed class abc2_ob9 : DragPiece<abc2_ob9>;
public sealed class abc2_ob10 : DragPiece<abc2_ob10>;
public sealed class abc2_ob11 : DragPiece<abc2_ob11>;
public sealed class abc2_ob12 : DragPiece<abc2_ob12>;
/// <summary>
/// A further kind in this group needs its class, a catalogue row and an entry in its watcher's
/// testedKinds.
/// </summary>
public sealed class abc2_ob13 : DragPiece<abc2_ob13>;
