namespace Blastline;

/// <summary>The kinds of place a level can be: each has its own generator, palette and sky.</summary>
public enum LevelTheme
{
    /// <summary>A farmyard by daylight: houses, sheds, fences, trees, hay.</summary>
    Yard,
    /// <summary>City blocks with roads between them, cars and barriers for cover.</summary>
    Streets,
    /// <summary>A walled depot of containers and crate stacks.</summary>
    Warehouse,
    /// <summary>A plant of tanks, pipes, chimneys and sheds.</summary>
    Industrial,
    /// <summary>The city blocks after dark, lit windows and street lamps.</summary>
    Night,
}
