using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>
/// Keyboard use of a form: Enter moves to the next field, and Enter in the last field presses the
/// form's button, as players expect of a desktop dialog (Tab is the screen's <see cref="ButtonFocus"/>).
/// </summary>
public sealed class FormNavigation : Component
{
    private readonly List<InputField> fields = [];
    private Button? submit;

    public void Add(InputField field)
    {
        fields.Add(field);
        field.Submitted += _ =>
        {
            int next = fields.IndexOf(field) + 1;
            // The field drops the keyboard after this handler, so the next one takes it a frame later.
            if (next < fields.Count) Device.Post(() => Device.Pointer.SetFocus(fields[next]));
            else submit?.Click();
        };
    }

    public void SubmitWith(Button button) => submit = button;

    protected override void OnEnable()
    {
        // The first field takes the keyboard as soon as the form opens.
        if (fields.Count > 0 && Owner.Device.Pointer.Focus is null) Device.Pointer.SetFocus(fields[0]);
    }
}
