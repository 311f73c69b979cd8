namespace Dating.Platform.Ui;

/// <summary>Lines the shown children up left to right; by default each gets the full height and its preferred width.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>A row whose children fill its height.</summary>
    public HorizontalLayoutGroup() => ChildForceExpandHeight = true;

    private protected override int MainAxis => 0;
}
