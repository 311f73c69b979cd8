/*
 * Reads out the text of labels and entries, and lets assistive technology edit entries. The bus
 * counts in code points while .NET strings are indexed in UTF-16 units, so offsets pass through
 * CodePoints.ToIndex on the way in and CodePoints.ToOffset on the way out. Reading calls are
 * answered at once from the node's text. Caret, selection and most edit calls read their arguments
 * first and then hand a lambda to Act, which replies after it has run on the user-interface
 * thread; CopyText sends its own reply without waiting.
 */
using Tmds.DBus.Protocol;

namespace Dating.Platform.Accessibility.AtSpi;

internal sealed partial class AtSpiObjects
{
    /// <summary>
    /// Arguments must be read in the order they stand in the message, because the reader only moves
    /// forward. Cases that act return early; the others fill the writer and share the reply at the
    /// end.
    /// </summary>
    private bool Text(MethodContext context, AtSpiSnapshot s, AccessibleNode n, string member)
    {
        var reader = context.Request.GetBodyReader();
        var text = n.Text;
        MessageWriter w;
        switch (member)
        {
            case "GetText":
            {
                var (start, end) = (reader.ReadInt32(), reader.ReadInt32());
                w = context.CreateReplyWriter("s");
                w.WriteString(CodePoints.Slice(text, start, end));
                break;
            }
            case "GetCharacterAtOffset":
            {
                var i = CodePoints.ToIndex(text, Math.Max(0, reader.ReadInt32()));
                w = context.CreateReplyWriter("i");
                // ConvertToUtf32 joins a surrogate pair into one code point. An offset at the end
                // of the text has no character and is told as 0.
                w.WriteInt32(i < text.Length ? char.ConvertToUtf32(text, i) : 0);
                break;
            }
            case "GetTextAtOffset" or "GetStringAtOffset":
            {
                var (offset, unit) = (reader.ReadInt32(), reader.ReadUInt32());
                // The two calls number their units differently, so each has its own mapping before
                // Around finds the range. The range is already in code points, as Slice takes it,
                // and is written back unconverted.
                var (start, end) = TextUnit.Around(text, offset, member == "GetTextAtOffset" ? TextUnit.FromBoundary(unit) : TextUnit.FromGranularity(unit));
                w = context.CreateReplyWriter("sii");
                w.WriteString(CodePoints.Slice(text, start, end));
                w.WriteInt32(start);
                w.WriteInt32(end);
                break;
            }
            case "GetNSelections":
                w = context.CreateReplyWriter("i");
                // There is one selection at most; an equal start and end is a bare caret and
                // counts as none.
                w.WriteInt32(n.Selection.Start != n.Selection.End ? 1 : 0);
                break;
            case "GetSelection":
                w = context.CreateReplyWriter("ii");
                // Index 0 is the only selection there can be. Any other index, or an empty
                // selection, is answered with 0 and 0 instead of an error.
                var selected = reader.ReadInt32() == 0 && n.Selection.Start != n.Selection.End;
                w.WriteInt32(selected ? CodePoints.ToOffset(text, n.Selection.Start) : 0);
                w.WriteInt32(selected ? CodePoints.ToOffset(text, n.Selection.End) : 0);
                break;
            case "SetCaretOffset":
            {
                // Read and converted before Act, because the reader is a ref struct that a lambda
                // cannot capture. The index therefore refers to the text of the snapshot.
                var at = CodePoints.ToIndex(text, reader.ReadInt32());
                Act(context, () => n.SetCaret(at));
                return true;
            }
            case "SetSelection" or "AddSelection":
            {
                if (member == "SetSelection")
                {
                    // SetSelection sends a selection number ahead of the two offsets. It has to be
                    // read past, or it would be taken for the start; its value is not used.
                    reader.ReadInt32();
                }
                var (start, end) = (CodePoints.ToIndex(text, reader.ReadInt32()), CodePoints.ToIndex(text, reader.ReadInt32()));
                Act(context, () => n.Select(start, end));
                return true;
            }
            case "RemoveSelection":
                // Carried out by setting the caret where it already is; a negative Caret, meaning
                // none, becomes 0.
                Act(context, () => n.SetCaret(n.Caret < 0 ? 0 : n.Caret));
                return true;
            case "GetCharacterExtents" or "GetRangeExtents":
            {
                var start = CodePoints.ToIndex(text, Math.Max(0, reader.ReadInt32()));
                // GetCharacterExtents sends no end, so the range runs to the next code point and a
                // surrogate pair is boxed whole. The coordinate kind follows the offsets and must
                // be read after them.
                var end = member == "GetRangeExtents" ? CodePoints.ToIndex(text, Math.Max(0, reader.ReadInt32())) : NextCodePoint(text, start);
                var kind = reader.ReadUInt32();
                // Characters are placed as drawn; a text out of sight is told as its box.
                var r = n.Geometry is { } g ? Whole(Shift(g.Range(Math.Min(start, end), Math.Max(start, end)), s, kind)) : Extents(s, n, kind);
                w = context.CreateReplyWriter("iiii");
                WriteBox(ref w, r);
                break;
            }
            case "GetOffsetAtPoint":
            {
                var (x, y, kind) = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadUInt32());
                // The reverse of Shift: a screen point is brought into window pixels. With the
                // origin at 100, an x of 130 becomes 30, and the half added below aims at the
                // middle of that pixel, 30.5.
                var (ox, oy) = kind == ScreenCoordinates ? s.Origin : (0, 0);
                var at = n.Geometry?.IndexAt(new System.Numerics.Vector2(x - ox + 0.5f, y - oy + 0.5f)) ?? -1;
                w = context.CreateReplyWriter("i");
                // Without geometry the index is -1, which goes back as it is. A found index is
                // held to the text's length before it is converted.
                w.WriteInt32(at < 0 ? -1 : CodePoints.ToOffset(text, Math.Min(at, text.Length)));
                break;
            }
            case "GetAttributes" or "GetAttributeRun":
            {
                var offset = Math.Max(0, reader.ReadInt32());
                w = context.CreateReplyWriter("a{ss}ii");
                w.WriteDictionaryEnd(w.WriteDictionaryStart());
                w.WriteInt32(0);
                // No attributes are told, so one empty run covers the whole text. An offset past
                // the end stretches the run: offset 12 in a text of 5 characters gives 0 to 12.
                w.WriteInt32(Math.Max(offset, CodePoints.Count(text)));
                break;
            }
            case "GetDefaultAttributes" or "GetDefaultAttributeSet":
                w = context.CreateReplyWriter("a{ss}");
                w.WriteDictionaryEnd(w.WriteDictionaryStart());
                break;
            default:
                return false;
        }
        context.Reply(w.CreateMessage());
        return true;
    }

    /// <summary>
    /// There is no shared reply here: each known member returns from its own case, and leaving the
    /// switch means the member is unknown.
    /// </summary>
    private bool EditableText(MethodContext context, AccessibleNode n, string member)
    {
        var reader = context.Request.GetBodyReader();
        var text = n.Text;
        switch (member)
        {
            case "SetTextContents":
            {
                var value = reader.ReadString();
                Act(context, () => n.SetText(value));
                return true;
            }
            case "InsertText":
            {
                var at = CodePoints.ToIndex(text, reader.ReadInt32());
                var value = reader.ReadString();
                var length = reader.ReadInt32();
                // A negative length takes the whole value. Otherwise the length counts code
                // points, not UTF-16 units, which is why Slice is used rather than Substring.
                if (length >= 0)
                {
                    value = CodePoints.Slice(value, 0, length);
                }
                Act(context, () => n.InsertText(at, value));
                return true;
            }
            case "DeleteText" or "CutText":
            {
                var (start, end) = (CodePoints.ToIndex(text, reader.ReadInt32()), CodePoints.ToIndex(text, reader.ReadInt32()));
                var cut = member == "CutText";
                Act(context, () =>
                {
                    if (cut)
                    {
                        // Copied before the deletion, from the text captured when the call came
                        // in. Math.Max keeps the range from running backwards: start 5 and end 3
                        // become 5..5, an empty string, where 5..3 would throw.
                        bridge.Clipboard.SetText(text[start..Math.Max(start, end)]);
                    }
                    return n.DeleteText(start, end);
                });
                return true;
            }
            case "CopyText":
            {
                var (start, end) = (CodePoints.ToIndex(text, reader.ReadInt32()), CodePoints.ToIndex(text, reader.ReadInt32()));
                // The task is discarded and an empty reply goes out at once, so the caller may
                // have its answer before the text is on the clipboard.
                _ = bridge.OnUserInterfaceThread(() =>
                {
                    bridge.Clipboard.SetText(text[start..Math.Max(start, end)]);
                    return true;
                });
                context.Reply(context.CreateReplyWriter(null).CreateMessage());
                return true;
            }
            case "PasteText":
            {
                var at = CodePoints.ToIndex(text, reader.ReadInt32());
                // The clipboard is read inside the lambda, so on the user-interface thread and at
                // the moment of the insertion.
                Act(context, () => n.InsertText(at, bridge.Clipboard.GetText()));
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The index just after the code point at i, never past the end. From index 3, a high surrogate
    /// with another unit after it gives 5 and a plain letter gives 4; at the end of the text the
    /// index stays there.
    /// </summary>
    private static int NextCodePoint(string text, int i) => i < text.Length && char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? i + 2 : Math.Min(i + 1, text.Length);
}
