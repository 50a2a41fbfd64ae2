/*
 * Gives each drag piece a class of its own with an empty body: behaviour comes from the DragPiece
 * base, and the class supplies identity. Each passes itself as the type argument, so the base is
 * closed once per kind and static state in it is not shared between kinds. LevelChecks finds a
 * piece's PieceRow by the script's runtime type, takes the class name from that row and cuts it at
 * the last _ob to get the group. A class name is therefore data: renaming one can change its group
 * and the fault texts.
 */
namespace Pebblonia.Game;

// Every drag-piece kind is its own class so that it has its own placed flag; what else tells kinds apart
// (field names, profile) is in their rows of LevelCatalogue.

public sealed class L1_ob1 : DragPiece<L1_ob1>;
/// <summary>
/// The type argument has to repeat the class's own name: with DragPiece&lt;L1_ob1&gt; as its base,
/// L1_ob2 would share that closed type's statics with L1_ob1.
/// </summary>
public sealed class L1_ob2 : DragPiece<L1_ob2>;
public sealed class L1_ob3 : DragPiece<L1_ob3>;
public sealed class L1_ob4 : DragPiece<L1_ob4>;
public sealed class L1_ob5 : DragPiece<L1_ob5>;

/// <summary>
/// L2_ob1 to L2_ob7 all reduce to L2, so any one of them in a scene is enough for LevelChecks to
/// demand the watcher whose first tested kind reduces to L2 as well.
/// </summary>
public sealed class L2_ob1 : DragPiece<L2_ob1>;
public sealed class L2_ob2 : DragPiece<L2_ob2>;
public sealed class L2_ob3 : DragPiece<L2_ob3>;
public sealed class L2_ob4 : DragPiece<L2_ob4>;
public sealed class L2_ob5 : DragPiece<L2_ob5>;
public sealed class L2_ob6 : DragPiece<L2_ob6>;
public sealed class L2_ob7 : DragPiece<L2_ob7>;

/// <summary>
/// A class alone does not make a usable kind: collecting a scene looks up each piece's type in
/// LevelCatalogue, so it needs a row there too.
/// </summary>
public sealed class L3_ob1 : DragPiece<L3_ob1>;
public sealed class L3_ob2 : DragPiece<L3_ob2>;
public sealed class L3_ob3 : DragPiece<L3_ob3>;
public sealed class L3_ob4 : DragPiece<L3_ob4>;
public sealed class L3_ob5 : DragPiece<L3_ob5>;
public sealed class L3_ob6 : DragPiece<L3_ob6>;

/// <summary>
/// Sealing keeps the runtime type equal to the declared kind, which matters because the row is
/// looked up with GetType.
/// </summary>
public sealed class L4_ob1 : DragPiece<L4_ob1>;
public sealed class L4_ob2 : DragPiece<L4_ob2>;
public sealed class L4_ob3 : DragPiece<L4_ob3>;
public sealed class L4_ob4 : DragPiece<L4_ob4>;

/// <summary>
/// The group test drops the number after _ob, so it sets no order; pieces are collected in scene
/// order.
/// </summary>
public sealed class L5_ob1 : DragPiece<L5_ob1>;
public sealed class L5_ob2 : DragPiece<L5_ob2>;
public sealed class L5_ob3 : DragPiece<L5_ob3>;
public sealed class L5_ob4 : DragPiece<L5_ob4>;
public sealed class L5_ob5 : DragPiece<L5_ob5>;
public sealed class L5_ob6 : DragPiece<L5_ob6>;

public sealed class L6_ob1 : DragPiece<L6_ob1>;
public sealed class L6_ob2 : DragPiece<L6_ob2>;
public sealed class L6_ob3 : DragPiece<L6_ob3>;
public sealed class L6_ob4 : DragPiece<L6_ob4>;
public sealed class L6_ob5 : DragPiece<L6_ob5>;
public sealed class L6_ob6 : DragPiece<L6_ob6>;
public sealed class L6_ob7 : DragPiece<L6_ob7>;
public sealed class L6_ob8 : DragPiece<L6_ob8>;
public sealed class L6_ob9 : DragPiece<L6_ob9>;
/// <summary>
/// Two digits need no special case: the cut falls before _ob, so L6_ob10 gives L6 just as L6_ob1
/// does.
/// </summary>
public sealed class L6_ob10 : DragPiece<L6_ob10>;
public sealed class L6_ob11 : DragPiece<L6_ob11>;
public sealed class L6_ob12 : DragPiece<L6_ob12>;

public sealed class L7_ob1 : DragPiece<L7_ob1>;
public sealed class L7_ob2 : DragPiece<L7_ob2>;
public sealed class L7_ob3 : DragPiece<L7_ob3>;
public sealed class L7_ob4 : DragPiece<L7_ob4>;
public sealed class L7_ob5 : DragPiece<L7_ob5>;
public sealed class L7_ob6 : DragPiece<L7_ob6>;
public sealed class L7_ob7 : DragPiece<L7_ob7>;
public sealed class L7_ob8 : DragPiece<L7_ob8>;
public sealed class L7_ob9 : DragPiece<L7_ob9>;
public sealed class L7_ob10 : DragPiece<L7_ob10>;
public sealed class L7_ob11 : DragPiece<L7_ob11>;
public sealed class L7_ob12 : DragPiece<L7_ob12>;

/// <summary>
/// Groups are compared as whole strings, so L8 does not match L8a, L8b or L8c, and these four kinds
/// form a group apart.
/// </summary>
public sealed class L8_ob1 : DragPiece<L8_ob1>;
public sealed class L8_ob2 : DragPiece<L8_ob2>;
public sealed class L8_ob3 : DragPiece<L8_ob3>;
public sealed class L8_ob4 : DragPiece<L8_ob4>;

/// <summary>
/// The letter stands before the cut: _ob is at index 3 of L8a_ob1, which yields L8a.
/// </summary>
public sealed class L8a_ob1 : DragPiece<L8a_ob1>;
public sealed class L8a_ob2 : DragPiece<L8a_ob2>;
public sealed class L8a_ob3 : DragPiece<L8a_ob3>;

public sealed class L8b_ob1 : DragPiece<L8b_ob1>;
public sealed class L8b_ob2 : DragPiece<L8b_ob2>;
public sealed class L8b_ob3 : DragPiece<L8b_ob3>;

public sealed class L8c_ob1 : DragPiece<L8c_ob1>;
public sealed class L8c_ob2 : DragPiece<L8c_ob2>;
public sealed class L8c_ob3 : DragPiece<L8c_ob3>;

/// <summary>
/// Seeking _ob rather than the first underscore matters here: s1_3_ob1 is cut at index 4 and gives
/// s1_3, while a cut at index 2 would merge all the s1 groups into one.
/// </summary>
public sealed class s1_3_ob1 : DragPiece<s1_3_ob1>;
public sealed class s1_3_ob2 : DragPiece<s1_3_ob2>;
public sealed class s1_3_ob3 : DragPiece<s1_3_ob3>;
public sealed class s1_3_ob4 : DragPiece<s1_3_ob4>;
public sealed class s1_3_ob5 : DragPiece<s1_3_ob5>;
public sealed class s1_3_ob6 : DragPiece<s1_3_ob6>;
public sealed class s1_3_ob7 : DragPiece<s1_3_ob7>;
public sealed class s1_3_ob8 : DragPiece<s1_3_ob8>;
public sealed class s1_3_ob9 : DragPiece<s1_3_ob9>;
public sealed class s1_3_ob10 : DragPiece<s1_3_ob10>;
public sealed class s1_3_ob11 : DragPiece<s1_3_ob11>;
public sealed class s1_3_ob12 : DragPiece<s1_3_ob12>;
public sealed class s1_3_ob13 : DragPiece<s1_3_ob13>;

public sealed class s1_4_ob1 : DragPiece<s1_4_ob1>;
public sealed class s1_4_ob2 : DragPiece<s1_4_ob2>;
public sealed class s1_4_ob3 : DragPiece<s1_4_ob3>;
public sealed class s1_4_ob4 : DragPiece<s1_4_ob4>;
public sealed class s1_4_ob5 : DragPiece<s1_4_ob5>;
public sealed class s1_4_ob6 : DragPiece<s1_4_ob6>;
public sealed class s1_4_ob7 : DragPiece<s1_4_ob7>;
public sealed class s1_4_ob8 : DragPiece<s1_4_ob8>;
public sealed class s1_4_ob9 : DragPiece<s1_4_ob9>;
public sealed class s1_4_ob10 : DragPiece<s1_4_ob10>;

public sealed class s1_5_ob1 : DragPiece<s1_5_ob1>;
public sealed class s1_5_ob2 : DragPiece<s1_5_ob2>;
public sealed class s1_5_ob3 : DragPiece<s1_5_ob3>;
public sealed class s1_5_ob4 : DragPiece<s1_5_ob4>;
public sealed class s1_5_ob5 : DragPiece<s1_5_ob5>;
public sealed class s1_5_ob6 : DragPiece<s1_5_ob6>;

/// <summary>
/// The prefixes skip s1_6. Groups are only compared for equality, so a gap in the numbers has no
/// effect.
/// </summary>
public sealed class s1_7_ob1 : DragPiece<s1_7_ob1>;
public sealed class s1_7_ob2 : DragPiece<s1_7_ob2>;
public sealed class s1_7_ob3 : DragPiece<s1_7_ob3>;
public sealed class s1_7_ob4 : DragPiece<s1_7_ob4>;
public sealed class s1_7_ob5 : DragPiece<s1_7_ob5>;
public sealed class s1_7_ob6 : DragPiece<s1_7_ob6>;
public sealed class s1_7_ob7 : DragPiece<s1_7_ob7>;
public sealed class s1_7_ob8 : DragPiece<s1_7_ob8>;
public sealed class s1_7_ob9 : DragPiece<s1_7_ob9>;
public sealed class s1_7_ob10 : DragPiece<s1_7_ob10>;

public sealed class s1_8_ob1 : DragPiece<s1_8_ob1>;
public sealed class s1_8_ob2 : DragPiece<s1_8_ob2>;
public sealed class s1_8_ob3 : DragPiece<s1_8_ob3>;
public sealed class s1_8_ob4 : DragPiece<s1_8_ob4>;
public sealed class s1_8_ob5 : DragPiece<s1_8_ob5>;
public sealed class s1_8_ob6 : DragPiece<s1_8_ob6>;
public sealed class s1_8_ob7 : DragPiece<s1_8_ob7>;
public sealed class s1_8_ob8 : DragPiece<s1_8_ob8>;
public sealed class s1_8_ob9 : DragPiece<s1_8_ob9>;
public sealed class s1_8_ob10 : DragPiece<s1_8_ob10>;

/// <summary>
/// PieceRow.isPlaced takes no node, so placement is asked by kind: two nodes carrying s1_9_ob1
/// would get one shared answer.
/// </summary>
public sealed class s1_9_ob1 : DragPiece<s1_9_ob1>;
public sealed class s1_9_ob2 : DragPiece<s1_9_ob2>;
public sealed class s1_9_ob3 : DragPiece<s1_9_ob3>;
public sealed class s1_9_ob4 : DragPiece<s1_9_ob4>;
public sealed class s1_9_ob5 : DragPiece<s1_9_ob5>;
public sealed class s1_9_ob6 : DragPiece<s1_9_ob6>;
public sealed class s1_9_ob7 : DragPiece<s1_9_ob7>;
public sealed class s1_9_ob8 : DragPiece<s1_9_ob8>;
public sealed class s1_9_ob9 : DragPiece<s1_9_ob9>;
public sealed class s1_9_ob10 : DragPiece<s1_9_ob10>;

public sealed class s1_10_ob1 : DragPiece<s1_10_ob1>;
public sealed class s1_10_ob2 : DragPiece<s1_10_ob2>;
public sealed class s1_10_ob3 : DragPiece<s1_10_ob3>;
public sealed class s1_10_ob4 : DragPiece<s1_10_ob4>;
public sealed class s1_10_ob5 : DragPiece<s1_10_ob5>;
public sealed class s1_10_ob6 : DragPiece<s1_10_ob6>;
public sealed class s1_10_ob7 : DragPiece<s1_10_ob7>;
public sealed class s1_10_ob8 : DragPiece<s1_10_ob8>;
public sealed class s1_10_ob9 : DragPiece<s1_10_ob9>;
public sealed class s1_10_ob10 : DragPiece<s1_10_ob10>;

/// <summary>
/// A name without _ob comes back whole as its own group, so Hare matches a watcher only if that
/// watcher's first tested kind is Hare.
/// </summary>
public sealed class Hare : DragPiece<Hare>;
/// <summary>
/// LastIndexOf gives -1 for such a name and slicing to -1 would throw, so groupOf needs its
/// Contains test first.
/// </summary>
public sealed class Koala : DragPiece<Koala>;
