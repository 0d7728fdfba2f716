/*
 * Lays children out one after another along a main axis, Y for a column and X for a row, and
 * aligns each on the cross axis. PreferredSize reports the room the children need, and Arrange
 * divides the size it is given and places them. Both start from LayoutChildren and measure by the
 * same control flags, so a change to the measuring in one needs the same change in the other.
 * Expansion and alignment happen in Arrange alone.
 */
using System.Numerics;

namespace Racer.Engine.UI;

/// <summary>Children in one row or one column, with spacing between them.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private readonly bool vertical;
    /// <summary>
    /// Scratch sizes for Arrange, kept between calls to avoid allocating. They grow but never
    /// shrink, so entries past the current child count are stale.
    /// </summary>
    private float[] mains = new float[8];
    private float[] crosses = new float[8];

    protected LinearLayoutGroup(bool vertical) => this.vertical = vertical;

    public float Spacing { get; set; }

    /// <summary>Whether the group sets the children's widths (to their preferred widths, expanded if asked).</summary>
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }

    /// <summary>With control on, children share the spare width (along the row) or take the full width (across a column).</summary>
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    public override Vector2 PreferredSize
    {
        get
        {
            var children = LayoutChildren();
            float main = 0f, cross = 0f;
            foreach (var c in children)
            {
                // Children the group does not size count with the size they have.
                var current = c.Size;
                var preferred = ChildControlWidth || ChildControlHeight ? PreferredOf(c) : current;
                float w = ChildControlWidth ? preferred.X : current.X, h = ChildControlHeight ? preferred.Y : current.Y;
                main += vertical ? h : w;
                cross = MathF.Max(cross, vertical ? w : h);
            }
            // Without the Max, an empty group would subtract one spacing.
            main += Spacing * Math.Max(0, children.Count - 1);
            return vertical
                ? new Vector2(cross + Padding.Horizontal, main + Padding.Vertical)
                : new Vector2(main + Padding.Horizontal, cross + Padding.Vertical);
        }
    }

    public override void Arrange(Vector2 size)
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        bool controlMain = vertical ? ChildControlHeight : ChildControlWidth;
        bool controlCross = vertical ? ChildControlWidth : ChildControlHeight;
        // Expansion needs control of the same axis; on its own the expand flag does nothing.
        bool expandMain = controlMain && (vertical ? ChildForceExpandHeight : ChildForceExpandWidth);
        bool expandCross = controlCross && (vertical ? ChildForceExpandWidth : ChildForceExpandHeight);
        // Gaps come off first: width 300, no padding, three children and spacing 10 leave 280. The
        // result can be negative in a tight rect.
        float availMain = (vertical ? size.Y - Padding.Vertical : size.X - Padding.Horizontal) - Spacing * (children.Count - 1);
        float availCross = vertical ? size.X - Padding.Horizontal : size.Y - Padding.Vertical;

        if (mains.Length < children.Count)
        {
            mains = new float[children.Count * 2];
            crosses = new float[children.Count * 2];
        }
        float total = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            var current = children[i].Size;
            var preferred = PreferredOf(children[i]);
            mains[i] = controlMain ? (vertical ? preferred.Y : preferred.X) : (vertical ? current.Y : current.X);
            crosses[i] = controlCross ? (vertical ? preferred.X : preferred.Y) : (vertical ? current.X : current.Y);
            // Max lets a child grow to the full cross size but never cuts one that is already
            // larger.
            if (expandCross) crosses[i] = MathF.Max(crosses[i], availCross);
            total += mains[i];
        }
        if (expandMain && total < availMain)
        {
            // Spare room is split equally, not by size: 280 available and 220 used gives each of
            // three children 20 more.
            float extra = (availMain - total) / children.Count;
            for (int i = 0; i < children.Count; i++) mains[i] += extra;
            // Leaves no spare room, so the main alignment below has no effect after expansion.
            total = availMain;
        }

        float alignMain = vertical ? AlignY : AlignX;
        float alignCross = vertical ? AlignX : AlignY;
        // Alignment is a fraction of the spare room: 60 spare at 0.5 starts at 30. Children that
        // overflow start at the padding edge and run past the far side.
        float pos = MathF.Max(0f, availMain - total) * alignMain;
        for (int i = 0; i < children.Count; i++)
        {
            float crossPos = MathF.Max(0f, availCross - crosses[i]) * alignCross;
            if (vertical) Place(children[i], Padding.Left + crossPos, Padding.Top + pos, crosses[i], mains[i]);
            else Place(children[i], Padding.Left + pos, Padding.Top + crossPos, mains[i], crosses[i]);
            pos += mains[i] + Spacing;
        }
    }
}
