// The game keeps a namespace a folder; these reach across all of them.
global using Blastline.AdNetwork;
global using Blastline.Ads;
global using Blastline.Kit;
global using Blastline.Menus;
global using Blastline.Mission;
global using Blastline.Promo;
global using Blastline.Window;
