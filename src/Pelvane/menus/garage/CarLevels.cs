using Pelvane.Courses;

namespace Pelvane.Menus;

/// <summary>A car's level and experience on the level curve of the runs (<see cref="HitChecker.Need"/>).</summary>
public static class CarLevels
{
    /// <summary>Experience from a level to the next; a stored level below 1 is read as 1.</summary>
    public static int Need(int level) => HitChecker.Need(Math.Max(1, level));

    /// <summary>
    /// Adds experience and raises the level while the experience reaches what the level needs. A level so high that
    /// the curve no longer gives a positive need stops rising there.
    /// </summary>
    public static (int Level, int Experience) Add(int level, int experience, int added)
    {
        level = Math.Max(1, level);
        long e = (long)experience + added;
        while (true)
        {
            int need = Need(level);
            if (need <= 0 || e < need || level == int.MaxValue) break;
            e -= need;
            level += 1;
        }
        return (level, (int)Math.Min(e, int.MaxValue));
    }
}
