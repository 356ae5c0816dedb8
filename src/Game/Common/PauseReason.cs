namespace OutbreakCity.Game.Common;

/// <summary>Why the game is stopped: each screen that stops it holds the pause under its own reason.</summary>
public enum PauseReason { PauseMenu, FullScreenAd, RewardOffer, JobSuccess, SlowMotion, Settings, Shop }
