/*
 * Compares the contact lists of two physics worlds that should be reflections of each other, and
 * prints contacts for a person to read. FirstDifference walks both lists in step, names each
 * fixture pair by body and fixture index, then tests manifolds and impulses with Mirrors; the
 * first failure becomes the returned text. The names can be compared across worlds because both
 * number their bodies by list order, so matching bodies must stand at the same index. Dump uses
 * the same names and positions, so its lines can be matched to a reported difference.
 */
using System.Globalization;
using System.Text;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Orvane.Gameplay.Physics;

namespace Orvane.MatchRunner;

/// <summary>
/// The engine's contacts of a world and its mirror image side by side: the same pairs in the same order, their
/// manifolds mirrored in x and their stored impulses equal (the friction impulse turns with the tangent). A world
/// whose bodies are still mirrors can already hold contacts that are not; the first such contact shows where
/// the two will part.
/// </summary>
public static class MirrorContacts
{
    /// <summary>The first contact that is not the mirror of its counterpart, or null.</summary>
    public static string? FirstDifference(World a, World b)
    {
        var indexA = BodyIndex(a);
        var indexB = BodyIndex(b);
        using IEnumerator<Contact> ea = ((IEnumerable<Contact>)a.ContactList).GetEnumerator();
        using IEnumerator<Contact> eb = ((IEnumerable<Contact>)b.ContactList).GetEnumerator();
        int position = 0;
        while (true)
        {
            bool moreA = ea.MoveNext();
            bool moreB = eb.MoveNext();
            // Reached only after all earlier positions matched, so with 5 and 6 contacts a
            // mismatch at position 2 is reported rather than the counts.
            if (moreA != moreB)
            {
                return "contact counts " + a.ContactCount + " and " + b.ContactCount;
            }

            if (!moreA)
            {
                return null;
            }

            Contact x = ea.Current;
            Contact y = eb.Current;
            string nameX = Pair(x, indexA);
            string nameY = Pair(y, indexB);
            if (nameX != nameY)
            {
                return "contact " + position + " is " + nameX + " against " + nameY;
            }

            if (!Mirrors(x, y))
            {
                return "contact " + position + " " + nameX + ": " + Describe(x) + " against " + Describe(y);
            }

            position++;
        }
    }

    /// <summary>Every touching solid contact in list order, one line each.</summary>
    public static string Dump(World world)
    {
        var index = BodyIndex(world);
        var text = new StringBuilder();
        int position = 0;
        foreach (Contact contact in world.ContactList)
        {
            // Disabled contacts stay in, marked by Describe; sensors are left out because they
            // push nothing.
            if (contact.IsTouching && !contact.FixtureA.IsSensor && !contact.FixtureB.IsSensor)
            {
                text.Append("  #").Append(position.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Pair(contact, index)).Append(": ").Append(Describe(contact)).AppendLine();
            }

            // Skipped contacts advance the position too, which keeps the numbers equal to those
            // FirstDifference reports.
            position++;
        }

        return text.ToString();
    }

    /// <summary>
    /// Floats are compared exactly: 0 and -0 count as equal, while a NaN makes the contact a
    /// difference.
    /// </summary>
    private static bool Mirrors(Contact x, Contact y)
    {
        if (x.IsTouching != y.IsTouching || x.Enabled != y.Enabled)
        {
            return false;
        }

        Manifold m = x.Manifold;
        Manifold n = y.Manifold;
        // The type is compared only when there are points, since an empty manifold has no
        // meaningful type or normal.
        if (m.PointCount != n.PointCount || (m.PointCount > 0 && m.Type != n.Type))
        {
            return false;
        }

        if (m.PointCount == 0)
        {
            return true;
        }

        // Only x changes sign: a normal of (0.6, 0.8) must face (-0.6, 0.8).
        if (m.LocalNormal.X != -n.LocalNormal.X || m.LocalNormal.Y != n.LocalNormal.Y || m.LocalPoint.X != -n.LocalPoint.X || m.LocalPoint.Y != n.LocalPoint.Y)
        {
            return false;
        }

        for (int i = 0; i < m.PointCount; i++)
        {
            ManifoldPoint p = m.Points[i];
            ManifoldPoint q = n.Points[i];
            // The tangent is the normal turned a quarter, (0.8, -0.6) for (0.6, 0.8). The mirrored
            // normal gives (0.8, 0.6), the opposite of the reflected tangent, so the friction
            // impulse changes sign. Points are paired by index, so a swapped order is a
            // difference.
            if (p.LocalPoint.X != -q.LocalPoint.X || p.LocalPoint.Y != q.LocalPoint.Y || p.NormalImpulse != q.NormalImpulse || p.TangentImpulse != -q.TangentImpulse)
            {
                return false;
            }
        }

        return true;
    }

    private static Dictionary<Body, int> BodyIndex(World world)
    {
        var index = new Dictionary<Body, int>();
        for (int i = 0; i < world.BodyList.Count; i++)
        {
            index[world.BodyList[i]] = i;
        }

        return index;
    }

    private static string Pair(Contact contact, Dictionary<Body, int> index) =>
        Fixture(contact.FixtureA, index) + "|" + Fixture(contact.FixtureB, index);

    /// <summary>
    /// Builds names such as "untagged#3.0s": body 3 of the list, its fixture 0, a sensor. The body
    /// must be in the index, or the lookup throws.
    /// </summary>
    private static string Fixture(Fixture fixture, Dictionary<Body, int> index)
    {
        string owner = fixture.Body.Tag is PhysicalObject o ? o.GetType().Name : "untagged";
        return owner + "#" + index[fixture.Body].ToString(CultureInfo.InvariantCulture) + "." + fixture.Body.FixtureList.IndexOf(fixture).ToString(CultureInfo.InvariantCulture) + (fixture.IsSensor ? "s" : string.Empty);
    }

    private static string Describe(Contact contact)
    {
        Manifold m = contact.Manifold;
        var text = new StringBuilder();
        text.Append(contact.IsTouching ? "touching" : "apart").Append(contact.Enabled ? string.Empty : " disabled");
        if (m.PointCount > 0)
        {
            text.Append(' ').Append(m.Type).Append(" n(").Append(F(m.LocalNormal.X)).Append(", ").Append(F(m.LocalNormal.Y)).Append(") at (").Append(F(m.LocalPoint.X)).Append(", ").Append(F(m.LocalPoint.Y)).Append(')');
            for (int i = 0; i < m.PointCount; i++)
            {
                ManifoldPoint p = m.Points[i];
                // The point's key is printed for diagnosis only; Mirrors does not compare it.
                text.Append(" p").Append(i.ToString(CultureInfo.InvariantCulture)).Append('(').Append(F(p.LocalPoint.X)).Append(", ").Append(F(p.LocalPoint.Y)).Append(") key ").Append(p.Id.Key.ToString(CultureInfo.InvariantCulture)).Append(" imp ").Append(F(p.NormalImpulse)).Append('/').Append(F(p.TangentImpulse));
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Round-trip format, so two floats that differ in the last bit also print differently.
    /// </summary>
    private static string F(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
