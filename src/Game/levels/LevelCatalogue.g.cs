// Written by tools/scenes/make_kinds.py from tools/scenes/content.py: change those and run
// python3 tools/scenes/make_levels.py, never this file.
namespace Pebblonia.Game;

public sealed class shape_ob1 : DragPiece<shape_ob1>;
public sealed class shape_ob2 : DragPiece<shape_ob2>;
public sealed class shape_ob3 : DragPiece<shape_ob3>;
public sealed class shape_ob4 : DragPiece<shape_ob4>;
public sealed class shape_ob5 : DragPiece<shape_ob5>;
public sealed class gc_shape : CompletionWatcher<gc_shape>;

public sealed class color2_ob1 : DragPiece<color2_ob1>;
public sealed class color2_ob2 : DragPiece<color2_ob2>;
public sealed class color2_ob3 : DragPiece<color2_ob3>;
public sealed class color2_ob4 : DragPiece<color2_ob4>;
public sealed class color2_ob5 : DragPiece<color2_ob5>;
public sealed class gc_color2 : CompletionWatcher<gc_color2>;

public sealed class zoo_ob1 : DragPiece<zoo_ob1>;
public sealed class zoo_ob2 : DragPiece<zoo_ob2>;
public sealed class zoo_ob3 : DragPiece<zoo_ob3>;
public sealed class zoo_ob4 : DragPiece<zoo_ob4>;
public sealed class gc_zoo : CompletionWatcher<gc_zoo>;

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
public sealed class abc2_ob13 : DragPiece<abc2_ob13>;
public sealed class gc_abc2 : CompletionWatcher<gc_abc2>;

public sealed class feel_ob1 : DragPiece<feel_ob1>;
public sealed class feel_ob2 : DragPiece<feel_ob2>;
public sealed class feel_ob3 : DragPiece<feel_ob3>;
public sealed class feel_ob4 : DragPiece<feel_ob4>;
public sealed class feel_ob5 : DragPiece<feel_ob5>;
public sealed class gc_feel : CompletionWatcher<gc_feel>;

public sealed class family_ob1 : DragPiece<family_ob1>;
public sealed class family_ob2 : DragPiece<family_ob2>;
public sealed class family_ob3 : DragPiece<family_ob3>;
public sealed class family_ob4 : DragPiece<family_ob4>;
public sealed class family_ob5 : DragPiece<family_ob5>;
public sealed class family_ob6 : DragPiece<family_ob6>;
public sealed class family_ob7 : DragPiece<family_ob7>;
public sealed class gc_family : CompletionWatcher<gc_family>;

public sealed class people_ob1 : DragPiece<people_ob1>;
public sealed class people_ob2 : DragPiece<people_ob2>;
public sealed class gc_people : CompletionWatcher<gc_people>;

public sealed class body_ob1 : DragPiece<body_ob1>;
public sealed class body_ob2 : DragPiece<body_ob2>;
public sealed class body_ob3 : DragPiece<body_ob3>;
public sealed class body_ob4 : DragPiece<body_ob4>;
public sealed class body_ob5 : DragPiece<body_ob5>;
public sealed class body_ob6 : DragPiece<body_ob6>;
public sealed class body_ob7 : DragPiece<body_ob7>;
public sealed class body_ob8 : DragPiece<body_ob8>;
public sealed class body_ob9 : DragPiece<body_ob9>;
public sealed class gc_body : CompletionWatcher<gc_body>;

public sealed class sky2_ob1 : DragPiece<sky2_ob1>;
public sealed class sky2_ob2 : DragPiece<sky2_ob2>;
public sealed class sky2_ob3 : DragPiece<sky2_ob3>;
public sealed class gc_sky2 : CompletionWatcher<gc_sky2>;

public sealed class go2_ob1 : DragPiece<go2_ob1>;
public sealed class go2_ob2 : DragPiece<go2_ob2>;
public sealed class gc_go2 : CompletionWatcher<gc_go2>;

public sealed class toy2_ob1 : DragPiece<toy2_ob1>;
public sealed class toy2_ob2 : DragPiece<toy2_ob2>;
public sealed class toy2_ob3 : DragPiece<toy2_ob3>;
public sealed class toy2_ob4 : DragPiece<toy2_ob4>;
public sealed class toy2_ob5 : DragPiece<toy2_ob5>;
public sealed class gc_toy2 : CompletionWatcher<gc_toy2>;

public sealed class wear2_ob1 : DragPiece<wear2_ob1>;
public sealed class wear2_ob2 : DragPiece<wear2_ob2>;
public sealed class wear2_ob3 : DragPiece<wear2_ob3>;
public sealed class wear2_ob4 : DragPiece<wear2_ob4>;
public sealed class wear2_ob5 : DragPiece<wear2_ob5>;
public sealed class wear2_ob6 : DragPiece<wear2_ob6>;
public sealed class gc_wear2 : CompletionWatcher<gc_wear2>;

public sealed class home2_ob1 : DragPiece<home2_ob1>;
public sealed class home2_ob2 : DragPiece<home2_ob2>;
public sealed class home2_ob3 : DragPiece<home2_ob3>;
public sealed class home2_ob4 : DragPiece<home2_ob4>;
public sealed class home2_ob5 : DragPiece<home2_ob5>;
public sealed class gc_home2 : CompletionWatcher<gc_home2>;

public static partial class LevelCatalogue
{
    /// <summary>The groups of the levels beyond the first catalogue, whose kinds follow its 136.</summary>
    public static readonly IReadOnlyList<string> topicGroups = ["shape", "color2", "zoo", "abc2", "feel", "family", "people", "body", "sky2", "go2", "toy2", "wear2", "home2"];

    /// <summary>Each group's kinds: target kind + "_B", the group's one effect, its word on press and snap.</summary>
    static PieceRow[] topicPieces() =>
    [
        topic<shape_ob1>("shape"),
        topic<shape_ob2>("shape"),
        topic<shape_ob3>("shape"),
        topic<shape_ob4>("shape"),
        topic<shape_ob5>("shape"),
        topic<color2_ob1>("color2"),
        topic<color2_ob2>("color2"),
        topic<color2_ob3>("color2"),
        topic<color2_ob4>("color2"),
        topic<color2_ob5>("color2"),
        topic<zoo_ob1>("zoo"),
        topic<zoo_ob2>("zoo"),
        topic<zoo_ob3>("zoo"),
        topic<zoo_ob4>("zoo"),
        topic<abc2_ob1>("abc2"),
        topic<abc2_ob2>("abc2"),
        topic<abc2_ob3>("abc2"),
        topic<abc2_ob4>("abc2"),
        topic<abc2_ob5>("abc2"),
        topic<abc2_ob6>("abc2"),
        topic<abc2_ob7>("abc2"),
        topic<abc2_ob8>("abc2"),
        topic<abc2_ob9>("abc2"),
        topic<abc2_ob10>("abc2"),
        topic<abc2_ob11>("abc2"),
        topic<abc2_ob12>("abc2"),
        topic<abc2_ob13>("abc2"),
        topic<feel_ob1>("feel"),
        topic<feel_ob2>("feel"),
        topic<feel_ob3>("feel"),
        topic<feel_ob4>("feel"),
        topic<feel_ob5>("feel"),
        topic<family_ob1>("family"),
        topic<family_ob2>("family"),
        topic<family_ob3>("family"),
        topic<family_ob4>("family"),
        topic<family_ob5>("family"),
        topic<family_ob6>("family"),
        topic<family_ob7>("family"),
        topic<people_ob1>("people"),
        topic<people_ob2>("people"),
        topic<body_ob1>("body"),
        topic<body_ob2>("body"),
        topic<body_ob3>("body"),
        topic<body_ob4>("body"),
        topic<body_ob5>("body"),
        topic<body_ob6>("body"),
        topic<body_ob7>("body"),
        topic<body_ob8>("body"),
        topic<body_ob9>("body"),
        topic<sky2_ob1>("sky2"),
        topic<sky2_ob2>("sky2"),
        topic<sky2_ob3>("sky2"),
        topic<go2_ob1>("go2"),
        topic<go2_ob2>("go2"),
        topic<toy2_ob1>("toy2"),
        topic<toy2_ob2>("toy2"),
        topic<toy2_ob3>("toy2"),
        topic<toy2_ob4>("toy2"),
        topic<toy2_ob5>("toy2"),
        topic<wear2_ob1>("wear2"),
        topic<wear2_ob2>("wear2"),
        topic<wear2_ob3>("wear2"),
        topic<wear2_ob4>("wear2"),
        topic<wear2_ob5>("wear2"),
        topic<wear2_ob6>("wear2"),
        topic<home2_ob1>("home2"),
        topic<home2_ob2>("home2"),
        topic<home2_ob3>("home2"),
        topic<home2_ob4>("home2"),
        topic<home2_ob5>("home2"),
    ];

    /// <summary>Each group's watcher: it shows the panel win_GROUP once every kind of the group is placed.</summary>
    static WatcherRow[] topicWatchers() =>
    [
        watcher<gc_shape>("win_shape", range("shape", 1, 5)),
        watcher<gc_color2>("win_color2", range("color2", 1, 5)),
        watcher<gc_zoo>("win_zoo", range("zoo", 1, 4)),
        watcher<gc_abc2>("win_abc2", range("abc2", 1, 13)),
        watcher<gc_feel>("win_feel", range("feel", 1, 5)),
        watcher<gc_family>("win_family", range("family", 1, 7)),
        watcher<gc_people>("win_people", range("people", 1, 2)),
        watcher<gc_body>("win_body", range("body", 1, 9)),
        watcher<gc_sky2>("win_sky2", range("sky2", 1, 3)),
        watcher<gc_go2>("win_go2", range("go2", 1, 2)),
        watcher<gc_toy2>("win_toy2", range("toy2", 1, 5)),
        watcher<gc_wear2>("win_wear2", range("wear2", 1, 6)),
        watcher<gc_home2>("win_home2", range("home2", 1, 5)),
    ];
}
