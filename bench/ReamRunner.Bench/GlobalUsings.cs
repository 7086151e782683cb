global using System.Numerics;
global using R3;
global using ReamRunner.Engine;
global using Debug = ReamRunner.Engine.Debug;
