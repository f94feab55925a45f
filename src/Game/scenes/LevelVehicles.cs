using Blastline.Engine;
using Blastline.Mission;

namespace Blastline;

/// <summary>What the vehicle builder put into one level, for the tests and the scripts.</summary>
public sealed record LevelVehicles(CarHealth_dec[] Vehicles, Bus_Health? Bus, Blast_Trigger[] Traps);
