/*
 * Fills in a message box and records which button closed it. SetMessage sets the texts and chooses
 * the visible buttons; the three click methods then go through Close, which stores the answer and
 * starts the popup's closing.
 */
using Tovabell.Engine;

namespace Vornel;

/// <summary>The button that closed a message.</summary>
public enum MessageAnswer { None = 0, Yes = 1, Cancel = 2, No = 3 }

/// <summary>The framework's message box: a caption, a message and up to three buttons.</summary>
public sealed class WarningMessController : PopUpsController
{
    public Text? caption;
    public Text? message;
    public Button? yesButton;
    public Button? noButton;
    public Button? cancelButton;

    /// <summary>
    /// Set only by Close, so a window shut by calling CloseWindow directly still reads None.
    /// </summary>
    public MessageAnswer Answer { get; private set; } = MessageAnswer.None;

    public string Caption
    {
        get => caption.Exists() ? caption!.text : "";
        set { if (caption.Exists()) caption!.text = value ?? ""; }
    }

    public string Message
    {
        get => message.Exists() ? message!.text : "";
        set { if (message.Exists()) message!.text = value ?? ""; }
    }

    /// <summary>
    /// The flags run yes, cancel, no, unlike the order of the button fields; swapped arguments
    /// still compile.
    /// </summary>
    internal void SetMessage(string caption, string message, bool yesButtonActive, bool cancelButtonActive, bool noButtonActive)
    {
        Caption = caption;
        Message = message;
        if (yesButton.Exists()) yesButton!.sceneObject.SetActive(yesButtonActive);
        if (cancelButton.Exists()) cancelButton!.sceneObject.SetActive(cancelButtonActive);
        if (noButton.Exists()) noButton!.sceneObject.SetActive(noButtonActive);
    }

    public void Yes_Click() => Close(MessageAnswer.Yes);
    public void Cancel_Click() => Close(MessageAnswer.Cancel);
    public void No_Click() => Close(MessageAnswer.No);

    private void Close(MessageAnswer answer)
    {
        // The first answer holds: a second press while it closes changes nothing.
        if (IsClosing) return;
        // Stored before CloseWindow, so code run by the closing already sees the answer.
        Answer = answer;
        CloseWindow(playClose);
    }
}
