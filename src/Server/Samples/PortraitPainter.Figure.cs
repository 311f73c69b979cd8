/*
 * Paints one person onto a canvas in layers from back to front: back hair, body, head, face, front
 * hair and glasses. PaintFigure chooses a centre and a tilt and hands the centre to the other
 * methods, which place their shapes by offsets from it and from the head's radii. The Look gives
 * the colours and shapes that stay with the person, while the Random varies pose, top, neckline
 * and smile. Draws happen in a fixed order, so adding one changes what follows from the same seed.
 */
using SkiaSharp;

namespace Dating.Server.Samples;

/// <summary>The stylised person: shoulders, head, face and hair.</summary>
internal sealed partial class PortraitPainter
{
    /// <summary>
    /// Half the width and half the height of the head, which is thus 236 by 292. Eyes, nose and
    /// mouth use fixed offsets, so they do not grow along when these change.
    /// </summary>
    private const float HeadRx = 118;
    private const float HeadRy = 146;

    private static void PaintFigure(SKCanvas canvas, Look look, Random rng)
    {
        var cx = (Width / 2f) + Between(rng, -55, 55);
        // The centre of the head, not of the figure; y grows downwards, so the chin is at cy +
        // HeadRy.
        var cy = 410 + Between(rng, -15, 35);
        var tilt = Between(rng, -6, 6);

        canvas.Save();
        // The tilt is split in two: the whole figure leans by 40% about its foot, and the head
        // adds 60% about the chin. With a tilt of 5 the body turns 2 degrees and the head 5.
        canvas.RotateDegrees(tilt * 0.4f, cx, Height);
        // Comes before the body and the head, so that they cover it and it shows only around them.
        PaintHairBack(canvas, look, cx, cy);
        PaintBody(canvas, look, cx, cy, rng);
        // Added to the first rotation, not replacing it. Turning about the chin keeps the head on
        // the neck.
        canvas.RotateDegrees(tilt * 0.6f, cx, cy + HeadRy);
        PaintHead(canvas, look, cx, cy);
        PaintFace(canvas, look, cx, cy, rng);
        PaintHairFront(canvas, look, cx, cy);
        if (look.Glasses)
        {
            PaintGlasses(canvas, cx, cy);
        }

        // Takes back both rotations, so what is drawn next on the canvas is upright again.
        canvas.Restore();
    }

    private static void PaintBody(SKCanvas canvas, Look look, float cx, float cy, Random rng)
    {
        // A different top in each photo, in the person's own range of colours.
        look.Clothes.ToHsv(out var h, out var s, out var v);
        // Adding 360 before the remainder keeps the hue from going negative: 10 shifted by -40
        // becomes 330. The with expression makes a copy, so the caller's Look keeps its colour.
        look = look with { Clothes = SKColor.FromHsv((h + Between(rng, -40, 40) + 360) % 360, s, v) };
        var shoulderY = cy + HeadRy + 68;
        using (var neck = Fill(LookMaker.Shade(look.Skin, 0.86f)))
        {
            // The neck begins 50 above the chin and ends 12 below shoulderY. The head covers its
            // top and the cloth, which starts at shoulderY - 12, covers its lower end.
            canvas.DrawRoundRect(cx - 50, cy + HeadRy - 50, 100, 130, 30, 30, neck);
        }

        using var bodyShape = new SKPathBuilder();
        bodyShape.MoveTo(cx - 330, Height + 10);
        bodyShape.CubicTo(cx - 320, shoulderY + 40, cx - 260, shoulderY, cx - 150, shoulderY - 12);
        bodyShape.LineTo(cx + 150, shoulderY - 12);
        bodyShape.CubicTo(cx + 260, shoulderY, cx + 320, shoulderY + 40, cx + 330, Height + 10);
        bodyShape.Close();
        using var body = bodyShape.Detach();
        // Light at the upper left and dark at the lower right, the same direction as on the head
        // and the front hair.
        using (var cloth = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(
                new SKPoint(cx - 200, shoulderY),
                new SKPoint(cx + 200, Height),
                [LookMaker.Shade(look.Clothes, 1.15f), look.Clothes, LookMaker.Shade(look.Clothes, 0.7f)],
                SKShaderTileMode.Clamp),
        })
        {
            canvas.DrawPath(body, cloth);
        }

        // The neckline: a V or a round collar, showing skin below the neck.
        using var necklineShape = new SKPathBuilder();
        // Either branch costs one draw. The oval reaches above the top of the cloth, which is why
        // the neckline is clipped to the body afterwards.
        if (rng.Next(2) == 0)
        {
            necklineShape.MoveTo(cx - 70, shoulderY - 12);
            necklineShape.LineTo(cx + 70, shoulderY - 12);
            necklineShape.LineTo(cx, shoulderY + 90);
            necklineShape.Close();
        }
        else
        {
            necklineShape.AddOval(new SKRect(cx - 75, shoulderY - 50, cx + 75, shoulderY + 35));
        }

        using var neckline = necklineShape.Detach();
        // The same shade as the neck, so the two patches of skin run into each other.
        using (var skin = Fill(LookMaker.Shade(look.Skin, 0.86f)))
        {
            // A clip stays on the canvas until Restore; without the pair the head and face would
            // be cut off at the body's outline.
            canvas.Save();
            canvas.ClipPath(body, SKClipOperation.Intersect, true);
            canvas.DrawPath(neckline, skin);
            canvas.Restore();
        }

        // Drawn after the skin so that the line lies on top of its edge, and clipped again because
        // a stroke spreads to both sides of its path.
        using var seam = Stroke(LookMaker.Shade(look.Clothes, 0.75f), 6);
        canvas.Save();
        canvas.ClipPath(body, SKClipOperation.Intersect, true);
        canvas.DrawPath(neckline, seam);
        canvas.Restore();
    }

    private static void PaintHead(SKCanvas canvas, Look look, float cx, float cy)
    {
        using (var ear = Fill(LookMaker.Shade(look.Skin, 0.92f)))
        {
            // The ears are centred 2 inside the edge of the head and painted first, so the head
            // hides their inner halves.
            canvas.DrawOval(cx - HeadRx + 2, cy + 12, 22, 34, ear);
            canvas.DrawOval(cx + HeadRx - 2, cy + 12, 22, 34, ear);
        }

        // The bright spot sits up and to the left of the centre. The radius is about 190, so plain
        // skin is reached some 114 from the spot and the darkest tone near the jaw.
        using var head = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(
                new SKPoint(cx - 35, cy - 40),
                HeadRy * 1.3f,
                [LookMaker.Shade(look.Skin, 1.08f), look.Skin, LookMaker.Shade(look.Skin, 0.85f)],
                [0f, 0.6f, 1f],
                SKShaderTileMode.Clamp),
        };
        canvas.DrawOval(cx, cy, HeadRx, HeadRy, head);
    }

    private static void PaintFace(SKCanvas canvas, Look look, float cx, float cy, Random rng)
    {
        var eyeY = cy + 8;
        var smile = Between(rng, 0.6f, 1.2f);
        var dark = new SKColor(0x26, 0x1A, 0x16);

        // The factor -1 or 1 mirrors the offsets, so one body of code draws both halves of the
        // face, with the eyes at cx - 44 and cx + 44.
        foreach (var side in new[] { -1f, 1f })
        {
            var ex = cx + (side * 44);
            Glow(canvas, cx + (side * 70), cy + 62, 34, new SKColor(0xF2, 0x7A, 0x7A, 55));
            // White, iris, pupil and glint are stacked from large to small; each must come after
            // the one it lies on.
            using (var white = Fill(new SKColor(0xFB, 0xF8, 0xF4)))
            {
                canvas.DrawOval(ex, eyeY, 20, 12, white);
            }

            using (var iris = Fill(look.Eyes))
            {
                canvas.DrawCircle(ex, eyeY, 10, iris);
            }

            using (var pupil = Fill(dark))
            {
                canvas.DrawCircle(ex, eyeY, 4.5f, pupil);
            }

            using (var glint = Fill(SKColors.White))
            {
                // Not multiplied by side: a reflection falls on the same side of both eyes.
                canvas.DrawCircle(ex + 3.5f, eyeY - 3.5f, 2.5f, glint);
            }

            using var lid = Stroke(LookMaker.Shade(look.Skin, 0.55f), 3.5f);
            // Angles run clockwise from the right, so 195 to 345 passes over the top at 270 and
            // draws the upper lid only.
            canvas.DrawArc(new SKRect(ex - 21, eyeY - 13, ex + 21, eyeY + 13), 195, 150, false, lid);

            using var brow = Stroke(LookMaker.Shade(look.Hair, 0.85f), 8);
            using var browLine = new SKPathBuilder();
            // Starts at the end near the nose and finishes at the temple, 4 higher, with the bend
            // in between.
            browLine.MoveTo(ex - (side * 24), eyeY - 30);
            browLine.QuadTo(ex + (side * 2), eyeY - 44, ex + (side * 26), eyeY - 34);
            using var browPath = browLine.Detach();
            canvas.DrawPath(browPath, brow);
        }

        using (var nose = Stroke(LookMaker.Shade(look.Skin, 0.72f), 4.5f))
        {
            using var noseLine = new SKPathBuilder();
            noseLine.MoveTo(cx - 4, eyeY + 22);
            noseLine.QuadTo(cx - 16, eyeY + 52, cx - 2, eyeY + 56);
            noseLine.QuadTo(cx + 8, eyeY + 58, cx + 14, eyeY + 52);
            using var nosePath = noseLine.Detach();
            canvas.DrawPath(nosePath, nose);
        }

        // Painted before the mouth, so that the lips lie on top of the hair.
        if (look.Beard)
        {
            using var beardShape = new SKPathBuilder();
            beardShape.AddOval(new SKRect(cx - HeadRx + 6, cy - 40, cx + HeadRx - 6, cy + HeadRy + 6));
            using var beard = beardShape.Detach();
            using var clearingShape = new SKPathBuilder();
            // The big oval takes away the beard above cy + 76 and the small one leaves room around
            // the mouth. What remains is a band along the jaw and chin.
            clearingShape.AddOval(new SKRect(cx - HeadRx - 10, cy - HeadRy, cx + HeadRx + 10, cy + 76));
            clearingShape.AddOval(new SKRect(cx - 44, cy + 80, cx + 44, cy + 116));
            using var clearing = clearingShape.Detach();
            using var shape = beard.Op(clearing, SKPathOp.Difference);
            using var hair = Fill(LookMaker.Shade(look.Hair, 0.8f).WithAlpha(235));
            // Op gives null when the path operation fails; then only the moustache is drawn.
            if (shape != null)
            {
                canvas.DrawPath(shape, hair);
            }

            // The moustache ends at cy + 87, 5 above the corners of the mouth.
            canvas.DrawRoundRect(cx - 44, cy + 74, 88, 13, 6.5f, 6.5f, hair);
        }

        using var mouthShape = new SKPathBuilder();
        var mouthY = cy + 92;
        mouthShape.MoveTo(cx - 40, mouthY);
        // Both curves share their corners, and the lower one bends more, which makes a crescent. A
        // quadratic curve gets half as far as its control point, so with a smile of 1 the lips
        // reach from 5 to 16 below the corners, 11 thick in the middle.
        mouthShape.QuadTo(cx, mouthY + (32 * smile), cx + 40, mouthY);
        mouthShape.QuadTo(cx, mouthY + (10 * smile), cx - 40, mouthY);
        mouthShape.Close();
        using var mouth = mouthShape.Detach();
        using (var lips = Fill(look.Lips))
        {
            canvas.DrawPath(mouth, lips);
        }

        using var corner = Stroke(LookMaker.Shade(look.Lips, 0.7f), 3);
        canvas.DrawPath(mouth, corner);
    }

    private static void PaintHairBack(SKCanvas canvas, Look look, float cx, float cy)
    {
        using var hair = Fill(LookMaker.Shade(look.Hair, 0.85f));
        switch (look.HairStyle)
        {
            case HairStyle.Long:
                // Reaches down to cy + 310, past the top of the shoulders at about cy + 202, so
                // the body painted later makes it fall behind them.
                canvas.DrawRoundRect(cx - HeadRx - 42, cy - HeadRy - 20, (HeadRx + 42) * 2, HeadRy + 330, 150, 150, hair);
                break;
            case HairStyle.Bob:
                // Ends at cy + 155, just below the chin at cy + 146.
                canvas.DrawRoundRect(cx - HeadRx - 30, cy - HeadRy - 20, (HeadRx + 30) * 2, HeadRy + 175, 120, 90, hair);
                break;
            case HairStyle.Ponytail:
                canvas.DrawOval(cx + HeadRx + 10, cy + 40, 55, 150, hair);
                break;
            case HairStyle.Bun:
                canvas.DrawCircle(cx, cy - HeadRy - 22, 62, hair);
                break;
            case HairStyle.Curly:
                // Thirteen overlapping circles run from the lower left over the top to the lower
                // right; 390 is 30 degrees after a full turn.
                for (var a = 150; a <= 390; a += 20)
                {
                    var r = a * Math.PI / 180;
                    canvas.DrawCircle(cx + (float)(Math.Cos(r) * (HeadRx + 12)), cy + 10 + (float)(Math.Sin(r) * (HeadRy + 8)), 44, hair);
                }

                break;
            // Short, Buzz and Receding have no hair behind the head.
            default:
                break;
        }
    }

    /// <summary>
    /// In the tuple, grow is how far the hair stands out from the head, faceTop the height of the
    /// hairline and sides the height where the hair beside the face stops. For Short with cy at 410
    /// the hairline is at 326 and the sides end at 405.
    /// </summary>
    private static void PaintHairFront(SKCanvas canvas, Look look, float cx, float cy)
    {
        // The front hair is the head's outline grown a little, with the face cut out of it.
        var (grow, faceTop, sides) = look.HairStyle switch
        {
            HairStyle.Buzz => (6f, cy - HeadRy + 40, cy - 20),
            HairStyle.Receding => (4f, cy - HeadRy + 20, cy + 10),
            HairStyle.Short => (14f, cy - HeadRy + 62, cy - 5),
            HairStyle.Curly => (20f, cy - HeadRy + 70, cy + 5),
            _ => (16f, cy - HeadRy + 78, cy + 30),
        };
        using var outlineShape = new SKPathBuilder();
        outlineShape.AddOval(new SKRect(cx - HeadRx - grow, cy - HeadRy - grow - 6, cx + HeadRx + grow, cy + HeadRy));
        using var outline = outlineShape.Detach();
        using var faceShape = new SKPathBuilder();
        // The opening is 16 narrower than the head on either side, which leaves the strips of hair
        // at the temples.
        faceShape.AddRoundRect(new SKRoundRect(new SKRect(cx - HeadRx + 16, faceTop, cx + HeadRx - 16, cy + HeadRy + 40), 90, 110));
        using var face = faceShape.Detach();
        using var belowShape = new SKPathBuilder();
        // Removes whatever lies lower than sides, across more than the width of the hair.
        belowShape.AddRect(new SKRect(cx - HeadRx - 60, sides, cx + HeadRx + 60, Height));
        if (look.HairStyle == HairStyle.Receding)
        {
            // Only the sides remain: cut away the crown as well.
            belowShape.AddOval(new SKRect(cx - HeadRx + 20, cy - HeadRy - 40, cx + HeadRx - 20, cy - 30));
        }

        using var below = belowShape.Detach();
        // Joining the two cut-outs first leaves one subtraction from the outline.
        using var cut = face.Op(below, SKPathOp.Union);
        using var shape = cut == null ? null : outline.Op(cut, SKPathOp.Difference);
        // A failed path operation leaves the person without front hair and parting instead of
        // ending the picture.
        if (shape == null)
        {
            return;
        }

        using var hair = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(
                new SKPoint(cx - HeadRx, cy - HeadRy),
                new SKPoint(cx + HeadRx, cy),
                [LookMaker.Shade(look.Hair, 1.2f), look.Hair, LookMaker.Shade(look.Hair, 0.8f)],
                SKShaderTileMode.Clamp),
        };
        canvas.DrawPath(shape, hair);

        // A side parting gives the fringe some life.
        if (look.HairStyle is HairStyle.Long or HairStyle.Bob or HairStyle.Ponytail or HairStyle.Short)
        {
            using var strand = Stroke(LookMaker.Shade(look.Hair, 0.7f), 4);
            using var partingShape = new SKPathBuilder();
            partingShape.MoveTo(cx - 30, cy - HeadRy - 8);
            // Runs from just above the crown to 6 below the hairline, so it has to be drawn after
            // the hair.
            partingShape.QuadTo(cx - 10, faceTop - 30, cx + 60, faceTop + 6);
            using var parting = partingShape.Detach();
            canvas.DrawPath(parting, strand);
        }
    }

    private static void PaintGlasses(SKCanvas canvas, float cx, float cy)
    {
        using var frame = Stroke(new SKColor(0x2A, 0x22, 0x22), 6);
        using var lens = Fill(new SKColor(255, 255, 255, 40));
        foreach (var side in new[] { -1f, 1f })
        {
            // Each lens is 72 by 52 and centred on its eye at cy + 8. The inner edges are at cx -
            // 8 and cx + 8, where the bridge joins them.
            var rect = new SKRect(cx + (side * 44) - 36, cy - 18, cx + (side * 44) + 36, cy + 34);
            // The faint white comes first, so that it does not pale the frame.
            canvas.DrawRoundRect(rect, 16, 16, lens);
            canvas.DrawRoundRect(rect, 16, 16, frame);
        }

        canvas.DrawLine(cx - 8, cy + 2, cx + 8, cy + 2, frame);
    }
}
