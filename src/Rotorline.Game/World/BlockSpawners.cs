namespace Rotorline.Game;

/// <summary>A pickup line inside a block: it lays its pickups when the block is placed and takes them back with it.</summary>
public interface IPickupGenerator
{
    void GeneratePickups();

    void ReturnPickupsToPool();
}

/// <summary>A falling-rock spawner inside a block: it is re-armed when the block goes back to the pool.</summary>
public interface IRockGenerator
{
    void ResetGenerator();
}

/// <summary>A weather-change trigger placed on a career block from the level's data.</summary>
public interface IWeatherChangeTrigger
{
    void Initialize(WeatherChangeTriggerData data);
}
