global using Redline.Game.Frontend;
global using Redline.Game.Garage;
global using Redline.Game.Missions;
global using Redline.Game.Race;
global using Redline.Game.Replay;
global using Redline.Game.Track;
global using Redline.Game.Vehicle;
