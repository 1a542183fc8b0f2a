using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Naming", "CA1720:Identifier contains type name", Scope = "member",
    Target = "~P:Ravelhold.Desktop.Input.DesktopInput.Pointer",
    Justification = "The mouse pointer's position on the game's screen, as in the platform's input model.")]
