namespace Pebblonia.Game;

// Every drag-piece kind is its own class so that it has its own placed flag; what else tells kinds apart
// (field names, profile) is in their rows of LevelCatalogue.

public sealed class L1_ob1 : DragPiece<L1_ob1>;
public sealed class L1_ob2 : DragPiece<L1_ob2>;
public sealed class L1_ob3 : DragPiece<L1_ob3>;
public sealed class L1_ob4 : DragPiece<L1_ob4>;
public sealed class L1_ob5 : DragPiece<L1_ob5>;

public sealed class L2_ob2 : DragPiece<L2_ob2>;
public sealed class L6_ob1 : DragPiece<L6_ob1>;
public sealed class Hare : DragPiece<Hare>;
public sealed class Koala : DragPiece<Koala>;
