namespace Dating.Platform.Ui;

/// <summary>Stacks the shown children top to bottom; by default each gets the full width and its preferred height.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>A stack whose children fill its width.</summary>
    public VerticalLayoutGroup() => ChildForceExpandWidth = true;

    private protected override int MainAxis => 1;
}
