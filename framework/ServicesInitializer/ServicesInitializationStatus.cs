/*
 * Tells start-up states apart; BaseServicesInitializer holds them as int for volatile access.
 */
using Floeshot.Platform;

namespace Harbex;

public enum ServicesInitializationStatus { NotInitialized = 0, Initialized = 1, Error = 2 }
