using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// Says under each field of a profile form why it blocks the form, while the user types. A field's reason shows
/// once the field has been changed (filling it counts), so an untouched new form is not covered in reasons; the
/// gender's shows once both the name and the age have been.
/// </summary>
public sealed class FieldProblems : Component
{
    private bool nameTouched;
    private bool ageTouched;

    /// <summary>The name input.</summary>
    public InputField NameField = null!;

    /// <summary>The age input.</summary>
    public InputField AgeField = null!;

    /// <summary>The gender toggles.</summary>
    public ToggleGroup toggleGroupSex = null!;

    /// <summary>The line under the name input.</summary>
    public Text nameProblem = null!;

    /// <summary>The line under the age input.</summary>
    public Text ageProblem = null!;

    /// <summary>The line under the gender toggles.</summary>
    public Text genderProblem = null!;

    /// <summary>At creation: starts following the inputs.</summary>
    protected override void Awake()
    {
        NameField.OnValueChanged.AddListener(_ => nameTouched = true);
        AgeField.OnValueChanged.AddListener(_ => ageTouched = true);
    }

    /// <summary>Every frame while the form is shown: the reasons follow the fields.</summary>
    protected override void Update()
    {
        Say(nameProblem, nameTouched ? ProfileFormCheck.NameProblem(NameField.Text) : null);
        Say(ageProblem, ageTouched ? ProfileFormCheck.AgeProblem(AgeField.Text) : null);
        Say(genderProblem, nameTouched && ageTouched ? ProfileFormCheck.GenderProblem(toggleGroupSex.AnyTogglesOn()) : null);
    }

    private static void Say(Text line, string? problem)
    {
        var content = problem ?? "";
        if (line.Content != content)
        {
            line.Content = content;
        }
    }
}
