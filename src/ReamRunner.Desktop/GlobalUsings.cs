global using System.Numerics;
global using ReamRunner.Engine;
global using Debug = ReamRunner.Engine.Debug;
