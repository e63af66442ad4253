namespace Tolvo.Desktop;

/// <summary>Which scene the program opens first.</summary>
public enum StartScene
{
    /// <summary>The game's own first scene.</summary>
    Default,

    Gallery,

    Solitaire,

    /// <summary>A demo match table dealt without a server.</summary>
    Table,

    /// <summary>The tutorial, over the normal boot, so leaving it opens the main menu.</summary>
    Tutorial,
}
