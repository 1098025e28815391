/*
 * Selects which handler interface PointerHandlerCalls looks for and calls.
 */
namespace Groundwork.Platform.Ui;

/// <summary>
/// A new member needs cases in both Handles and Call.
/// </summary>
internal enum PointerEventKind { Down, Up, Click, Enter, Exit, BeginDrag, Drag, Drop, EndDrag }
