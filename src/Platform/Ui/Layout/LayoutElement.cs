namespace Dating.Platform.Ui;

/// <summary>Sizes a layout group asks of its children; a negative value means "not given here".</summary>
public sealed class LayoutElement : Component
{
    /// <summary>True: the layout groups leave this object alone and do not count it.</summary>
    public bool IgnoreLayout
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                UiChange.Note(this);
                // Its parent's group counts it, or stops counting it, either way.
                Owner?.Parent?.NoteChildrenChanged(Owner);
                Owner?.Parent?.NoteLayoutChange();
            }
        }
    }

    /// <inheritdoc />
    protected internal override bool TakesOwnerOutOfLayout => IgnoreLayout;

    /// <summary>Smallest width.</summary>
    public float MinWidth
    {
        get;
        set => UiChange.Set(this, ref field, value);
    } = -1;

    /// <summary>Smallest height.</summary>
    public float MinHeight
    {
        get;
        set => UiChange.Set(this, ref field, value);
    } = -1;

    /// <summary>Width wanted.</summary>
    public float PreferredWidth
    {
        get;
        set => UiChange.Set(this, ref field, value);
    } = -1;

    /// <summary>Height wanted.</summary>
    public float PreferredHeight
    {
        get;
        set => UiChange.Set(this, ref field, value);
    } = -1;

    /// <summary>Share of the spare width this object takes.</summary>
    public float FlexibleWidth
    {
        get;
        set => UiChange.Set(this, ref field, value);
    } = -1;

    /// <summary>Share of the spare height this object takes.</summary>
    public float FlexibleHeight
    {
        get;
        set => UiChange.Set(this, ref field, value);
    } = -1;
}
