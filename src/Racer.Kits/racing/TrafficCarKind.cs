namespace Racer.Kits.Racing;

/// <summary>The kinds of traffic car, each with its own size and model.</summary>
public enum TrafficCarKind { Car, Van, Truck, Bus }
